/*
 * Checks race cameras from two sides that don't depend on each other. CheckCategories starts from
 * the car categories in the data and follows each one's RaceCamera3 name to a template and its
 * root. CheckSettings starts from the scene files and walks every object in them, whether or not a
 * category names the file, looking for settings that would be divided by. Both parts read the
 * scenes as raw JSON through the small helpers at the end, and files that cannot be read are
 * passed over because other checks report them.
 */
using System.Globalization;
using System.Text.Json;
using Veltrand.Engine.Assets;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Tools.Content;

/// <summary>
/// Race camera rigs: every car category names a template under scenes/ whose root carries the rig component, and
/// no rig setting divides by zero: a speed blend curve spans a range of speed factors, a nitro view rises and falls
/// over some time.
/// </summary>
public sealed class CameraRigRule : IContentRule
{
    private static readonly string[] DataLabels = ["data"];
    /// <summary>
    /// Without these options a comment or a trailing comma would make the parse throw, and the file
    /// would go unchecked.
    /// </summary>
    private static readonly JsonDocumentOptions Json = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public string Description => "camera rigs: each car category's RaceCamera3 is a rig template; blend curves and nitro view times that divide are not 0";

    public void Check(ContentSet content, List<ContentProblem> problems)
    {
        CheckCategories(content, problems);
        foreach (var file in ContentSet.FilesOf(content.Scenes))
        {
            CheckSettings(file, problems);
        }
    }

    private static void CheckCategories(ContentSet content, List<ContentProblem> problems)
    {
        // Without a data folder only the categories are skipped; Check still goes on to the scene
        // settings.
        if (!Directory.Exists(content.Data))
        {
            return;
        }

        IReadOnlyList<CarCategoryData> categories;
        try
        {
            // The files already known not to read are passed along as a set of paths, so this rule
            // works with the assets that remain.
            categories = new ReadableAssets(content.Store, content.ReadProblems.Select(p => p.FilePath).ToHashSet(StringComparer.Ordinal)).LoadAll<CarCategoryData>(DataLabels);
        }
        catch (AssetLoadException)
        {
            // The headers do not index; the files' own problems say why.
            return;
        }

        var library = new SceneLibrary(content.Scenes);
        foreach (var category in categories)
        {
            // When the store has no header for the category, the problem is filed under the data
            // folder instead.
            var file = content.Store.FindHeader(category.GuidString)?.FilePath ?? content.Data;
            var name = category.RaceCamera3;
            string? problem = null;
            // The tests run from cheap to costly and stop at the first that fails, so a category
            // gets at most one problem. RootHasRig opens the file only once the library knows the
            // name.
            if (string.IsNullOrEmpty(name))
            {
                problem = "names no race camera rig";
            }
            else if (!library.Exists(name))
            {
                problem = $"'{name}' names no template under scenes/";
            }
            else if (!RootHasRig(library.Folder!, name))
            {
                problem = $"the root of '{name}' has no {nameof(RaceCamera3)}";
            }

            if (problem != null)
            {
                problems.Add(ContentSet.WithFieldLine(new ContentProblem(file, "fields." + nameof(CarCategoryData.RaceCamera3), problem)));
            }
        }
    }

    private static bool RootHasRig(string folder, string name)
    {
        try
        {
            // A template name uses '/' on every platform, so "cameras/chase" is turned into the
            // local path of cameras/chase.json under the scenes folder.
            using var document = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, name.Replace('/', Path.DirectorySeparatorChar) + ".json")), Json);
            var roots = document.RootElement.GetProperty("objects");
            // Passing takes exactly one root, with the rig on that root itself; a rig on a child
            // object does not count.
            return roots.GetArrayLength() == 1 && Components(roots[0]).Any(c => TypeOf(c) == nameof(RaceCamera3));
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            // A file that does not read is the scene check's to name.
            return true;
        }
    }

    private static void CheckSettings(string file, List<ContentProblem> problems)
    {
        JsonDocument document;
        try
        {
            // Only reading and parsing stand inside the try, so a failure in the walk below is not
            // swallowed as an unreadable file.
            document = JsonDocument.Parse(File.ReadAllBytes(file), Json);
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            return;
        }

        using (document)
        {
            if (document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("objects", out var objects) && objects.ValueKind == JsonValueKind.Array)
            {
                foreach (var obj in objects.EnumerateArray())
                {
                    Walk(file, obj, problems);
                }
            }
        }
    }

    /// <summary>
    /// Checks one object's components and then calls itself for each child, so settings are found
    /// at any depth.
    /// </summary>
    private static void Walk(string file, JsonElement obj, List<ContentProblem> problems)
    {
        if (obj.ValueKind != JsonValueKind.Object)
        {
            return;
        }

        // The name serves only the messages; an object without one is shown as "?".
        var name = obj.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : "?";
        foreach (var component in Components(obj))
        {
            // Only values written in the scene are checked. A component without fields, or a
            // setting left out, keeps the default of its class and gives no problem here.
            if (!component.TryGetProperty("fields", out var fields) || fields.ValueKind != JsonValueKind.Object)
            {
                continue;
            }

            switch (TypeOf(component))
            {
                case nameof(BlendRaceCamerasBySpeed):
                    // Key times 0 and 1 span 1 and pass; 0.5 and 0.5 span 0 and are reported, as
                    // are keys in falling order, whose span is negative. A null span skips the
                    // test.
                    if (fields.TryGetProperty("_blendCurve", out var curve) && Span(curve) is { } span && span <= 0f)
                    {
                        problems.Add(new ContentProblem(file, "_blendCurve", $"object '{name}': the speed blend curve spans no range of speed factors (its keys all lie at one time)"));
                    }

                    break;
                case nameof(NOS_FOV_Controller):
                    foreach (var field in new[] { nameof(NOS_FOV_Controller.timeToIncreaseInFOV), nameof(NOS_FOV_Controller.timeToDecreaseInFOV) })
                    {
                        // The field names come from nameof, so renaming them in the controller
                        // also changes what is looked up in the JSON. A time of 0 or below is
                        // reported.
                        if (fields.TryGetProperty(field, out var time) && time.ValueKind == JsonValueKind.Number && !(time.GetDouble() > 0))
                        {
                            problems.Add(new ContentProblem(file, field, string.Format(CultureInfo.InvariantCulture, "object '{0}': must be above 0 seconds (the view's change is divided by it), is {1}", name, time.GetDouble())));
                        }
                    }

                    break;
            }
        }

        if (obj.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
        {
            foreach (var child in children.EnumerateArray())
            {
                Walk(file, child, problems);
            }
        }
    }

    // From the first key's time to the last's; null for a curve of fewer than two keys (a constant divides nothing).
    private static float? Span(JsonElement curve)
    {
        if (curve.ValueKind != JsonValueKind.Object || !curve.TryGetProperty("Keys", out var keys) || keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() < 2)
        {
            return null;
        }

        // A key without a numeric Time counts as time 0, so a first key without one and a last key
        // at 1 span 1.
        var first = keys[0].TryGetProperty("Time", out var a) && a.ValueKind == JsonValueKind.Number ? a.GetSingle() : 0f;
        // Takes the last key in the array, not the one with the greatest time.
        var last = keys[keys.GetArrayLength() - 1].TryGetProperty("Time", out var b) && b.ValueKind == JsonValueKind.Number ? b.GetSingle() : 0f;
        return last - first;
    }

    private static IEnumerable<JsonElement> Components(JsonElement obj) =>
        obj.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array ? components.EnumerateArray() : [];

    /// <summary>
    /// Gives null for anything that is not an object with a string type, so such a component
    /// matches no case in Walk and is no rig in RootHasRig.
    /// </summary>
    private static string? TypeOf(JsonElement component) =>
        component.ValueKind == JsonValueKind.Object && component.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
}
