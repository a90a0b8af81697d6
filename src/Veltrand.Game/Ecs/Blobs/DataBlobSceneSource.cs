using System.Globalization;
using Veltrand.Engine.Assets;
using Veltrand.Engine.Entities.Scenes;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

/// <summary>
/// The entity scenes of a world's content with the two data-blob scenes added: those ids are answered here
/// with a one-entity scene whose <see cref="DataBlobSceneEcs"/> names the baked set, every other id goes to the
/// content's own source. A data-blob scene whose data could not be baked is not found, so its load fails and
/// the track set-up falls back to the other one.
/// </summary>
public sealed class DataBlobSceneSource : IEntitySceneSource
{
    private readonly IEntitySceneSource _inner;

    /// <summary>Bakes both scenes of <paramref name="scenes"/> now, on the calling (main) thread.</summary>
    public DataBlobSceneSource(IEntitySceneSource inner, DataBlobScenes scenes)
    {
        ArgumentNullException.ThrowIfNull(inner);
        ArgumentNullException.ThrowIfNull(scenes);
        _inner = inner;
        Scenes = scenes;
        scenes.BakeAll();
    }

    public DataBlobScenes Scenes { get; }

    /// <summary>
    /// The source of a race world's content: the entity scenes under <paramref name="entitiesFolder"/>, and the
    /// data-blob scenes that <paramref name="settings"/> names baked from <paramref name="store"/> with those
    /// scenes' templates. Bakes now, on the calling (main) thread.
    /// </summary>
    /// <exception cref="DataBlobBakeException">The templates of the folder cannot be indexed.</exception>
    public static DataBlobSceneSource Create(string entitiesFolder, IAssetStore store, GameSettings settings)
    {
        var catalog = new EntitySceneCatalog(entitiesFolder);
        return new DataBlobSceneSource(catalog, DataBlobScenes.FromSettings(store, new EntityTemplateIndex(catalog), settings));
    }

    public Task<string?> ReadAsync(UInt128 id, CancellationToken cancellationToken = default)
    {
        var sceneId = ContentIds.ToId(id);
        if (!Scenes.Contains(sceneId))
        {
            return _inner.ReadAsync(id, cancellationToken);
        }

        if (!Scenes.TryGetBaked(sceneId, out _))
        {
            return Task.FromResult<string?>(null);
        }

        var hex = id.ToString("x32", CultureInfo.InvariantCulture);
        return Task.FromResult<string?>(
            "{ \"id\": \"" + hex + "\", \"entities\": [ { \"name\": \"data base\", \"components\": { \""
            + nameof(DataBlobSceneEcs) + "\": { \"" + nameof(DataBlobSceneEcs.Scene) + "\": \"" + hex + "\" } } } ] }");
    }

    public string Describe(UInt128 id)
    {
        var sceneId = ContentIds.ToId(id);
        return Scenes.Contains(sceneId) ? "data-blob scene " + sceneId : _inner.Describe(id);
    }
}
