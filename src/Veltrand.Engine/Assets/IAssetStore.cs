namespace Veltrand.Engine.Assets;

/// <summary>
/// The asset store: design-data assets found by key (the id's 32 hexadecimal digits), by type and by
/// an intersection of labels. "Of type T" includes every subclass of T. One live instance per key:
/// loading the same key twice gives the same object. Call from the main thread; the awaitable forms
/// resume on the caller's synchronization context.
/// </summary>
public interface IAssetStore
{
    /// <summary>The asset with this key when it is a <typeparamref name="T"/>; null when the store has no such key or it is another type.</summary>
    T? Load<T>(string key)
        where T : class;

    Task<T?> LoadAsync<T>(string key, CancellationToken cancellationToken = default)
        where T : class;

    /// <summary>Locations of the assets of <paramref name="type"/> that carry every label in <paramref name="labels"/>.</summary>
    IReadOnlyList<AssetLocation> FindLocations(Type type, IReadOnlyList<string> labels);

    Task<IReadOnlyList<AssetLocation>> FindLocationsAsync(Type type, IReadOnlyList<string> labels);

    /// <summary>Every asset of <typeparamref name="T"/> that carries every label, in a stable order (by key).</summary>
    IReadOnlyList<T> LoadAll<T>(IReadOnlyList<string> labels)
        where T : class;

    Task<IReadOnlyList<T>> LoadAllAsync<T>(IReadOnlyList<string> labels, CancellationToken cancellationToken = default)
        where T : class;
}
