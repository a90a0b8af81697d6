/*
 * Scans the content's JSON as plain nodes and turns the materials it finds into one generated
 * design-data asset. Run finds the repository root, lets Compose build the whole text in memory,
 * then hands it to AtomicFile. Compose takes material names from entity files through Walk and
 * makes a simple text search in object scenes. The set it fills feeds several lists that must stay
 * the same length and in the same order.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Veltrand.Engine.Application;
using Veltrand.Engine.Rendering;

namespace Veltrand.Tools.Commands;

/// <summary>
/// Writes the boot's prewarm preset, content/data/core/shader_variants.json, from what the scenes draw: the
/// materials of the entity scenes and templates (shipped and remote) and the object scenes' mesh renderers, each in
/// the one vertex layout the renderer draws meshes with (position and normal).
/// </summary>
public sealed class CollectShaderVariantsCommand : IToolCommand
{
    public const string PresetPath = "content/data/core/shader_variants.json";

    /// <summary>
    /// Written into every generated preset, so running the command again keeps the asset's id and
    /// references to it still hold.
    /// </summary>
    private const string PresetId = "1d8632ad52844689b84328e27f1a5549";

    public string Name => "collect-shader-variants";

    public string Usage => "collect-shader-variants   write " + PresetPath + " from the materials the scenes and templates draw";

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        var root = DataFolders.FindRepositoryRoot(Directory.GetCurrentDirectory()) ?? DataFolders.FindRepositoryRoot(AppContext.BaseDirectory);
        if (root is null)
        {
            error.WriteLine("Cannot find the repository: run from inside it (the folder holding Veltrand.slnx).");
            return 1;
        }

        try
        {
            var path = Path.Combine(root, PresetPath);
            // Compose finishes before the write starts, so a content file that does not parse
            // leaves the existing preset as it was.
            AtomicFile.WriteAllText(path, Compose(root));
            output.WriteLine("Wrote " + path);
            return 0;
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            error.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>The preset's text for the content of <paramref name="repositoryRoot"/>.</summary>
    public static string Compose(string repositoryRoot)
    {
        // Drops duplicates and sorts by enum value, so the output depends on which materials are
        // used and not on the order they are met.
        var materials = new SortedSet<RenderMaterial>();
        foreach (var file in Files(Path.Combine(repositoryRoot, "content", "entities")).Concat(Files(Path.Combine(repositoryRoot, "remote", "ecs"))))
        {
            Walk(JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }), node =>
            {
                // A RenderMesh counts at whatever depth it sits. Without a Material the cast gives
                // null, TryParse returns false and the node adds nothing.
                if (node is JsonObject { } o && o["RenderMesh"] is JsonObject mesh && Enum.TryParse<RenderMaterial>((string?)mesh["Material"], out var material))
                {
                    materials.Add(material);
                }
            });
        }

        // These files are searched as raw text and never parsed, so one quoted name anywhere in a
        // scene is enough.
        foreach (var file in Files(Path.Combine(repositoryRoot, "content", "scenes")))
        {
            // Object scenes draw their meshes lit.
            if (File.ReadAllText(file).Contains("\"MeshRenderer\"", StringComparison.Ordinal))
            {
                materials.Add(RenderMaterial.Lit);
            }
        }

        var layout = new JsonArray(Attribute("Position"), Attribute("Normal"));
        // Materials and the two maps are parallel lists: entry i of each map belongs to material
        // i. Index 0 points at the single entry of Descriptors, so two materials give two maps
        // with Indices [0]. Each Select builds new nodes because a JsonNode can have only one
        // parent.
        var preset = new JsonObject
        {
            ["type"] = "ShaderVariantsPreset",
            ["id"] = PresetId,
            ["enabled"] = true,
            ["labels"] = new JsonArray("data", "start"),
            ["fields"] = new JsonObject
            {
                ["Descriptors"] = new JsonArray(new JsonObject { ["Descriptors"] = layout }),
                ["Materials"] = new JsonArray([.. materials.Select(m => (JsonNode)m.ToString())]),
                ["Textures"] = new JsonArray(),
                ["MaterialsToTexturesMap"] = new JsonArray([.. materials.Select(_ => (JsonNode)new JsonObject { ["Maps"] = new JsonArray() })]),
                ["MaterialsToDescriptorsMap"] = new JsonArray([.. materials.Select(_ => (JsonNode)new JsonObject { ["Indices"] = new JsonArray(0) })]),
            },
        };
        return preset.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>
    /// Both attributes have three Float32 components in stream 0, which is 12 bytes each and 24 for
    /// a vertex.
    /// </summary>
    private static JsonObject Attribute(string attribute) =>
        new() { ["attribute"] = attribute, ["format"] = nameof(VertexAttributeFormat.Float32), ["dimension"] = 3, ["stream"] = 0 };

    /// <summary>
    /// A missing folder yields no files, so a checkout without remote/ecs still works.
    /// </summary>
    private static IEnumerable<string> Files(string folder) =>
        Directory.Exists(folder) ? Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal) : [];

    /// <summary>
    /// Visits a node before its children and goes on below a match. The visitor must not change the
    /// tree, since the containers are being enumerated around it. JSON null arrives as a null node
    /// and is skipped.
    /// </summary>
    private static void Walk(JsonNode? node, Action<JsonNode> visit)
    {
        if (node == null)
        {
            return;
        }

        visit(node);
        if (node is JsonObject o)
        {
            foreach (var (_, child) in o)
            {
                Walk(child, visit);
            }
        }
        else if (node is JsonArray a)
        {
            foreach (var child in a)
            {
                Walk(child, visit);
            }
        }
    }
}
