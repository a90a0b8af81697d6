using Veltrand.Core.Data;
using Veltrand.Engine.Assets;
using Veltrand.Engine.Diagnostics;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

/// <summary>
/// The two data-blob scenes the game settings name, made by baking instead of shipped: the main one from
/// every "data" asset, the start one from the assets shipped with the application ("data" and "start").
/// Each is baked on first request and kept for the process, so every race's world reuses it.
/// Main thread only.
/// </summary>
public sealed class DataBlobScenes
{
    /// <summary>Labels of the main data-blob scene's assets.</summary>
    public static readonly IReadOnlyList<string> MainLabels = ["data"];

    /// <summary>Labels of the start data-blob scene's assets.</summary>
    public static readonly IReadOnlyList<string> StartLabels = ["data", "start"];

    private readonly DataBlobBaker _baker;
    private readonly Dictionary<Id128, IReadOnlyList<string>> _labels = [];
    private readonly Dictionary<Id128, DataBlobSet> _baked = [];
    private readonly Dictionary<Id128, DataBlobBakeException> _failed = [];

    public DataBlobScenes(IAssetStore store, IEntityTemplateSource? templates, Id128 mainScene, Id128 startScene)
    {
        _baker = new DataBlobBaker(store, templates);
        MainScene = mainScene;
        StartScene = startScene;
        if (!mainScene.IsZero)
        {
            _labels[mainScene] = MainLabels;
        }

        // One id for both scenes would make the start scene the main one too; the start set is the safe one.
        if (!startScene.IsZero)
        {
            _labels[startScene] = StartLabels;
        }
    }

    /// <summary>
    /// The scenes <paramref name="settings"/> names, baked from <paramref name="store"/> with the entity templates
    /// under <paramref name="entitiesFolder"/>: what the composition root binds for the data-blob loading.
    /// </summary>
    /// <exception cref="DataBlobBakeException">The templates of the folder cannot be indexed.</exception>
    public static DataBlobScenes FromContent(IAssetStore store, string entitiesFolder, GameSettings settings) =>
        FromSettings(store, EntityTemplateIndex.FromFolder(entitiesFolder), settings);

    /// <summary>The scenes <paramref name="settings"/> names in <c>BlobSceneGuid</c> and <c>StartBlobSceneGuid</c>.</summary>
    public static DataBlobScenes FromSettings(IAssetStore store, IEntityTemplateSource? templates, GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new DataBlobScenes(store, templates, settings.BlobSceneGuid, settings.StartBlobSceneGuid);
    }

    public Id128 MainScene { get; }

    public Id128 StartScene { get; }

    /// <summary>True when <paramref name="sceneId"/> is one of the two data-blob scenes.</summary>
    public bool Contains(Id128 sceneId) => _labels.ContainsKey(sceneId);

    /// <summary>Bakes both scenes now (at start-up, so no race waits for it); a scene that cannot be baked is logged and stays failed.</summary>
    public void BakeAll()
    {
        foreach (var scene in _labels.Keys)
        {
            try
            {
                GetSet(scene);
            }
            catch (DataBlobBakeException)
            {
                // Logged by GetSet; the scene now answers as failed.
            }
        }
    }

    /// <summary>
    /// The blobs of the scene <paramref name="sceneId"/>, baked on first use. A scene whose bake failed fails the
    /// same way on every later request (the error is logged once), so a caller can fall back to the other scene.
    /// </summary>
    /// <exception cref="KeyNotFoundException"><paramref name="sceneId"/> is no data-blob scene.</exception>
    /// <exception cref="DataBlobBakeException">The scene's data cannot be baked.</exception>
    public DataBlobSet GetSet(Id128 sceneId)
    {
        if (_baked.TryGetValue(sceneId, out var set))
        {
            return set;
        }

        if (_failed.TryGetValue(sceneId, out var failure))
        {
            throw failure;
        }

        if (!_labels.TryGetValue(sceneId, out var labels))
        {
            throw new KeyNotFoundException($"[dbbake] {sceneId} is no data-blob scene");
        }

        try
        {
            set = _baker.Bake(labels);
        }
        catch (DataBlobBakeException exception)
        {
            RunFailures.Report($"[dbbake] data-blob scene {sceneId} cannot be baked: {exception.Message}");
            _failed[sceneId] = exception;
            throw;
        }

        _baked[sceneId] = set;
        return set;
    }
}
