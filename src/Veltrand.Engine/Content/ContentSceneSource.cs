using Veltrand.Engine.Entities.Scenes;

namespace Veltrand.Engine.Content;

/// <summary>
/// The entity scenes a race world streams: those of the downloaded set once it is in use, then the shipped ones,
/// so a downloaded scene replaces a shipped one of the same id. The set is switched on the main thread between
/// races; reads may run on workers.
/// </summary>
public sealed class ContentSceneSource(IEntitySceneSource shipped) : IEntitySceneSource
{
    private volatile IEntitySceneSource? _downloaded;

    public IEntitySceneSource Shipped { get; } = shipped ?? throw new ArgumentNullException(nameof(shipped));

    /// <summary>The downloaded set in use; null while only the shipped scenes are.</summary>
    public IEntitySceneSource? Downloaded => _downloaded;

    /// <summary>Reads the downloaded set from <paramref name="folder"/> (the set's files in the cache) from now on.</summary>
    public void UseDownloaded(string folder) => _downloaded = new EntitySceneCatalog(folder);

    public async Task<string?> ReadAsync(UInt128 id, CancellationToken cancellationToken = default) =>
        (_downloaded is { } downloaded ? await downloaded.ReadAsync(id, cancellationToken) : null) ?? await Shipped.ReadAsync(id, cancellationToken);

    public string Describe(UInt128 id) => _downloaded is EntitySceneCatalog catalog && catalog.Paths.ContainsKey(id) ? catalog.Describe(id) : Shipped.Describe(id);
}
