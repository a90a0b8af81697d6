using Veltrand.Engine.Application;
using Veltrand.Engine.Entities.Scenes;
using Veltrand.Engine.Scenes;

namespace Veltrand.Ecs.Roads;

/// <summary>
/// A track's splines as a scene sees them, without a race world: the road blobs of one entity scene file (a track's
/// base file, "tracks/NAME/base" under the entities folder), read once when first asked for, the road first.
/// </summary>
public sealed class RoadSplineContainer : Component
{
    private IReadOnlyList<RoadSpline>? _splines;

    /// <summary>The entity scene file, relative to the content's entities folder, without ".json".</summary>
    [SerializeField]
    public string Scene { get; set; } = string.Empty;

    /// <summary>Where the entities folder is; the content folder next to the program unless set.</summary>
    public string? EntitiesFolder { get; set; }

    /// <exception cref="EntitySceneException">The file is missing, is no entity scene or holds no road.</exception>
    public IReadOnlyList<RoadSpline> Splines => _splines ??= Load();

    private List<RoadSpline> Load()
    {
        var folder = EntitiesFolder ?? Path.Combine(DataFolders.FindContentFolder(AppContext.BaseDirectory) ?? Path.Combine(AppContext.BaseDirectory, "content"), "entities");
        var path = Path.Combine(folder, Scene + ".json");
        if (!File.Exists(path))
        {
            throw new EntitySceneException($"[roads] {Name}: no entity scene '{Scene}' at {path}");
        }

        var file = EntitySceneReader.Parse(File.ReadAllText(path), path);
        var splines = file.Blobs
            .Where(b => b.TypeName == nameof(RoadBlob))
            .Select(b => EntitySceneReader.ReadBlob<RoadBlobSource>(b, path).Spline)
            .ToList();
        return splines.Count > 0 ? splines : throw new EntitySceneException($"{path}: no road blob");
    }
}
