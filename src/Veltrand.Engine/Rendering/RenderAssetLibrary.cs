/*
 * Turns a name into a shared asset object by way of one cache and one file reader. The public
 * lookups all go through Load, which tries the cache, reads the file on a miss, logs what went
 * wrong and then checks that the object has the type the caller wants. Read does the parsing and
 * reports problems into a list instead of logging, so Check can run the same validation without a
 * library instance or its cache. The file's own member name decides the type built, not the lookup
 * that asked.
 */
using System.Text.Json;
using Veltrand.Engine.Assets;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// The render assets of a content folder ("render/NAME.json"): post-processing profiles, skyboxes and reflection
/// cubes, each a JSON object with one member naming its kind ("profile", "sky" or "cube") whose fields are the
/// asset's serialized members. Each is read once; every user of a name gets the same object. A missing or broken
/// asset is logged once and gives null. Main thread only.
/// </summary>
public sealed class RenderAssetLibrary(string? folder)
{
    /// <summary>
    /// A null value records a name that failed to load, so the file is not tried and its problems
    /// not logged again.
    /// </summary>
    private readonly Dictionary<string, object?> _loaded = new(StringComparer.Ordinal);

    /// <summary>
    /// Scenes in "/game/scenes" give "/game/render"; without a scenes folder, or when it is a root
    /// with no parent, the library has a null folder and finds only added assets.
    /// </summary>
    public static RenderAssetLibrary Beside(SceneLibrary scenes) =>
        new(scenes.Folder is { } f && Path.GetDirectoryName(Path.GetFullPath(f)) is { } content ? Path.Combine(content, "render") : null);

    public string? Folder { get; } = folder;

    /// <summary>Adds an asset made in code (tests).</summary>
    public void Add(string name, object asset) => _loaded[name] = asset;

    public PostProcessProfile? Profile(string name) => Load<PostProcessProfile>(name, "profile");

    public SkyboxMaterial? Sky(string name) => Load<SkyboxMaterial>(name, "sky");

    public EnvironmentCube? Cube(string name) => Load<EnvironmentCube>(name, "cube");

    /// <summary>Every problem of the asset file at <paramref name="path"/>, as "render/NAME.json: what".</summary>
    public static IReadOnlyList<string> Check(string path)
    {
        var problems = new List<string>();
        Read(path, Path.GetFileNameWithoutExtension(path), out _, problems);
        return problems;
    }

    private T? Load<T>(string name, string kind)
        where T : class
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        // A cached null counts as found here; on a miss asset starts as null and stays so unless
        // Read succeeds.
        if (!_loaded.TryGetValue(name, out var asset))
        {
            var problems = new List<string>();
            // The name is checked before it becomes part of a path.
            if (Folder is null || !SceneLibrary.IsValidName(name))
            {
                problems.Add($"render/{name}.json: no such render asset");
            }
            else
            {
                Read(Path.Combine(Folder, name + ".json"), name, out asset, problems);
            }

            foreach (var problem in problems)
            {
                Log.Error("[render] " + problem);
            }

            _loaded[name] = asset;
        }

        if (asset is T typed)
        {
            return typed;
        }

        // A cached asset of another kind lands here: Sky on a name whose file holds "profile" logs
        // this and returns null, leaving the cached object for Profile.
        if (asset is not null)
        {
            Log.Error($"[render] render/{name}.json is not a {kind}");
        }

        return null;
    }

    private static void Read(string path, string name, out object? asset, List<string> problems)
    {
        asset = null;
        var shown = $"render/{name}.json";
        if (!File.Exists(path))
        {
            problems.Add($"{shown}: no such render asset");
            return;
        }

        try
        {
            using var document = JsonDocument.Parse(ContentText.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = document.RootElement;
            // The kind test comes first because EnumerateObject throws on anything but an object.
            // A repeated member counts twice, so two "sky" members are refused.
            if (root.ValueKind != JsonValueKind.Object || root.EnumerateObject().Count() != 1)
            {
                problems.Add($"{shown}: needs one member, \"profile\", \"sky\" or \"cube\"");
                return;
            }

            var member = root.EnumerateObject().First();
            Type? type = member.Name switch
            {
                "profile" => typeof(PostProcessProfile),
                "sky" => typeof(SkyboxMaterial),
                "cube" => typeof(EnvironmentCube),
                _ => null,
            };
            if (type is null)
            {
                problems.Add($"{shown}: unknown kind '{member.Name}': \"profile\", \"sky\" or \"cube\"");
                return;
            }

            asset = SceneValues.Read(member.Value, type, NoReferences.Instance);
            // Set after reading, so the file's name wins over a Name field in the JSON.
            switch (asset)
            {
                case PostProcessProfile p:
                    p.Name = name;
                    break;
                case SkyboxMaterial s:
                    s.Name = name;
                    break;
                case EnvironmentCube c:
                    c.Name = name;
                    break;
            }
        }
        catch (JsonException e)
        {
            problems.Add($"{shown}: not JSON: {JsonMessages.WithoutPosition(e.Message)} (line {e.LineNumber + 1})");
        }
        catch (SceneValues.ValueException e)
        {
            problems.Add($"{shown}: {e.Message}");
        }
    }

    /// <summary>
    /// Its exceptions are of the type Read catches, so a reference or template in an asset becomes
    /// a reported problem.
    /// </summary>
    private sealed class NoReferences : SceneValues.IResolver
    {
        public static readonly NoReferences Instance = new();

        public object? Reference(string id, Type type) => throw new SceneValues.ValueException("render assets hold no references");

        public SceneTemplate Template(string name) => throw new SceneValues.ValueException("render assets hold no templates");
    }
}
