using Veltrand.Engine.Assets;

namespace Veltrand.Tools.Content;

/// <summary>
/// The design data without the files that do not read, so that a check that needs whole sets (the bake) still
/// names the problems of everything else. Blocking calls only, as the check makes them.
/// </summary>
internal sealed class ReadableAssets(FileAssetStore store, IReadOnlySet<string> unreadableFiles) : IAssetStore
{
    public T? Load<T>(string key)
        where T : class =>
        store.FindHeader(key) is { } header && !unreadableFiles.Contains(header.FilePath) ? store.Load<T>(key) : null;

    public Task<T?> LoadAsync<T>(string key, CancellationToken cancellationToken = default)
        where T : class => Task.FromResult(Load<T>(key));

    public IReadOnlyList<AssetLocation> FindLocations(Type type, IReadOnlyList<string> labels) =>
        [.. store.FindLocations(type, labels).Where(l => !unreadableFiles.Contains(l.FilePath))];

    public Task<IReadOnlyList<AssetLocation>> FindLocationsAsync(Type type, IReadOnlyList<string> labels) =>
        Task.FromResult(FindLocations(type, labels));

    public IReadOnlyList<T> LoadAll<T>(IReadOnlyList<string> labels)
        where T : class =>
        [.. FindLocations(typeof(T), labels).Select(l => store.Load<T>(l.Key)).OfType<T>()];

    public Task<IReadOnlyList<T>> LoadAllAsync<T>(IReadOnlyList<string> labels, CancellationToken cancellationToken = default)
        where T : class => Task.FromResult(LoadAll<T>(labels));
}
