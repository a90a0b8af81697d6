/*
 * Follows each probe group of the object scenes to its baked atlas and adds problems for links
 * that do not resolve. Check takes the ReflectionController components from
 * SceneComponentFields.All and numbers their groups; CheckGroup numbers the entries of a group's
 * scene list and looks up their ids in the entity scene catalog; CheckAtlas opens the entity scene
 * found and compares its image with the size from Layout. Group and atlas numbers are array
 * positions that the baked data must repeat, so reordering either list breaks the match.
 */
using System.Globalization;
using System.Text.Json;
using Veltrand.Engine.Entities.Scenes;
using Veltrand.Engine.Rendering;
using Veltrand.Experimental.ReflectionBaker;
using Veltrand.GamePlay.Data;

namespace Veltrand.Tools.Content;

/// <summary>
/// Every atlas sub-scene a scene's reflection probe group names is an entity scene holding that group's atlas of
/// that index, and its image is a PNG of the content folder of the group's layout: a race loads these with its
/// track, and a missing one would keep the track's blocks waiting.
/// </summary>
public sealed class ReflectionAtlasesRule : IContentRule
{
    /// <summary>
    /// Without these options the parser throws on comments and trailing commas, and CheckAtlas
    /// would report such a scene as one that does not read.
    /// </summary>
    private static readonly JsonDocumentOptions Json = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public string Description => "reflection atlases: each probe group's atlas sub-scenes exist, hold its atlas and name an image of its layout";

    public void Check(ContentSet content, List<ContentProblem> problems)
    {
        if (!Directory.Exists(content.Scenes) || !Directory.Exists(content.Entities))
        {
            return;
        }

        EntitySceneCatalog catalog;
        try
        {
            catalog = new EntitySceneCatalog(content.Entities);
        }
        catch (EntitySceneException)
        {
            // The entity rule names a broken scene.
            return;
        }

        foreach (var (file, type, fields, _) in SceneComponentFields.All(content))
        {
            if (type != nameof(ReflectionController) || !fields.TryGetProperty(nameof(ReflectionController.ReflectionProbesGroups), out var groups) || groups.ValueKind != JsonValueKind.Array)
            {
                continue;
            }

            // Numbering restarts at 0 for each ReflectionController and counts groups that
            // CheckGroup leaves early too, so g stays the position in the array.
            var g = 0;
            foreach (var group in groups.EnumerateArray())
            {
                CheckGroup(content, catalog, file, g++, group, problems);
            }
        }
    }

    private static void CheckGroup(ContentSet content, EntitySceneCatalog catalog, string file, int g, JsonElement group, List<ContentProblem> problems)
    {
        if (!group.TryGetProperty(nameof(ReflectionProbesGroup.Scenes), out var scenes) || scenes.ValueKind != JsonValueKind.Array)
        {
            return;
        }

        var a = 0;
        foreach (var scene in scenes.EnumerateArray())
        {
            // Taken before the id is read, so a skipped entry still uses up its number: if entry 0
            // has no usable id, the next one is still checked as atlas 1.
            var atlas = a++;
            // The id has to be plain hex digits that fit in 128 bits; a 0x prefix or hyphens fail
            // the parse, and the entry is passed over without a problem.
            if (!scene.TryGetProperty(nameof(AtlasScene.AtlasSubSceneGUID), out var idText) || idText.GetString() is not { } id
                || !UInt128.TryParse(id, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var sceneId))
            {
                continue;
            }

            if (!catalog.Paths.TryGetValue(sceneId, out var path))
            {
                problems.Add(new ContentProblem(file, nameof(AtlasScene.AtlasSubSceneGUID), $"probe group {g}'s atlas {atlas} names the entity scene {id}, which is not under entities/ (bake it with --bake-reflections)") { Line = LineOf(file, id) });
                continue;
            }

            CheckAtlas(content, path, g, atlas, Layout(group), problems);
        }
    }

    private static void CheckAtlas(ContentSet content, string path, int g, int atlas, (int Width, int Height)? layout, List<ContentProblem> problems)
    {
        string? image = null;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path), Json);
            foreach (var entity in document.RootElement.GetProperty("entities").EnumerateArray())
            {
                // GetProperty throws when the component lacks an index it is asked for, and the
                // catch below turns that into a problem for the whole sub-scene. The loop does not
                // stop at a match, so the last matching entity supplies the image.
                if (entity.TryGetProperty("components", out var components) && components.TryGetProperty(nameof(ReflectionDataAuthoring), out var data)
                    && data.GetProperty(nameof(ReflectionDataAuthoring.GroupIndex)).GetInt32() == g && data.GetProperty(nameof(ReflectionDataAuthoring.AtlasIndex)).GetInt32() == atlas)
                {
                    // A JSON null becomes an empty string, which keeps a null image for one case
                    // only: no entity matched this group and atlas.
                    image = data.GetProperty(nameof(ReflectionDataAuthoring.ReflectionTexture)).GetString() ?? string.Empty;
                }
            }
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            problems.Add(new ContentProblem(path, null, $"the atlas sub-scene does not read: {e.Message}"));
            return;
        }

        if (image is null)
        {
            problems.Add(new ContentProblem(path, null, $"holds no {nameof(ReflectionDataAuthoring)} of probe group {g} and atlas {atlas}"));
            return;
        }

        var field = nameof(ReflectionDataAuthoring.ReflectionTexture);
        // GetFullPath resolves any ".." before the prefix test, so a name that climbs out of the
        // content folder is reported. The separator added to the root keeps a sibling such as
        // "content2" from passing as "content".
        var full = Path.GetFullPath(Path.Combine(content.Root, image));
        if (!full.StartsWith(content.Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || FileTexture.Open(full, out _) is not { } texture)
        {
            problems.Add(new ContentProblem(path, field, $"'{image}' is no PNG image of the content folder") { Line = LineOf(path, image) });
            return;
        }

        // A null layout skips the size check; otherwise both width and height must match exactly.
        if (layout is { } size && (texture.Width, texture.Height) != size)
        {
            problems.Add(new ContentProblem(path, field, $"'{image}' is {texture.Width} × {texture.Height}; probe group {g}'s layout needs {size.Width} × {size.Height} (bake it again with --bake-reflections)") { Line = LineOf(path, image) });
        }
    }

    // The atlas size the group's fields give, as the bake lays it out; null where they give none.
    private static (int Width, int Height)? Layout(JsonElement group)
    {
        // A property that is missing or not a number gives the fallback; the callers' int casts
        // then drop any fraction.
        static float Number(JsonElement e, string name, float otherwise) =>
            e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : otherwise;
        var resolution = (int)Number(group, nameof(ReflectionProbesGroup.SingleProbeResolution), 128);
        var probes = group.TryGetProperty(nameof(ReflectionProbesGroup.ProbesToBake), out var list) && list.ValueKind == JsonValueKind.Array ? list.GetArrayLength() : 0;
        var direct = group.TryGetProperty(nameof(ReflectionProbesGroup.UseDirectSize), out var flag) && flag.ValueKind == JsonValueKind.True;
        // With UseDirectSize the group gives its own grid: 4 columns, 2 rows and a resolution of
        // 128 make 512 × 256. Otherwise ProbesPerSide gives both sides, so the atlas is square.
        var (columns, rows) = direct
            ? ((int)Number(group, nameof(ReflectionProbesGroup.Columns), 0), (int)Number(group, nameof(ReflectionProbesGroup.Rows), 0))
            : (ReflectionController.ProbesPerSide(resolution, probes), ReflectionController.ProbesPerSide(resolution, probes));
        return columns > 0 && rows > 0 && resolution > 0 ? (columns * resolution, rows * resolution) : null;
    }

    /// <summary>
    /// Line number counted from 1 of the first line containing the text, so an id used twice in a
    /// file is reported at its first use; null when no line has it.
    /// </summary>
    private static int? LineOf(string file, string text)
    {
        var lines = File.ReadAllLines(file);
        var index = Array.FindIndex(lines, l => l.Contains(text, StringComparison.Ordinal));
        return index >= 0 ? index + 1 : null;
    }
}
