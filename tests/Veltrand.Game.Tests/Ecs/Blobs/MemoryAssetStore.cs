/*
 * Keeps data objects in memory behind IAssetStore, so that tests can bake and query them without
 * files. Add gives an object its header and stores it under the text of its guid, which is the key
 * Load expects. The location and list queries share the filter in Matching, and the async methods
 * return finished tasks over their synchronous twins.
 */
using Veltrand.Core.Data;
using Veltrand.Engine.Assets;

namespace Veltrand.Game.Tests.Ecs.Blobs;

/// <summary>An asset store over objects made in code: each keeps the header it was added with.</summary>
public sealed class MemoryAssetStore : IAssetStore
{
    /// <summary>
    /// Listings follow the ordinal order of the guid text, not the order in which assets were
    /// added.
    /// </summary>
    private readonly SortedDictionary<string, (DataObject Asset, string[] Labels)> _assets = new(StringComparer.Ordinal);
    private uint _next = 0x100;

    /// <summary>Adds <paramref name="asset"/> under a fresh id (or <paramref name="id"/>) as if read from a file.</summary>
    public T Add<T>(T asset, string name, bool enabled = true, string[]? labels = null, Id128? id = null)
        where T : DataObject
    {
        // The counter rises with every generated id, which keeps them distinct; the last part
        // follows the number of stored assets, 0 for the first and 7919 for the second.
        var guid = id ?? new Id128(_next++, 0xa5, 0x5a, (uint)_assets.Count * 7919u);
        labels ??= ["data", "start"];
        ((IAssetHeaderReceiver)asset).OnAssetLoaded(new AssetHeader(guid.ToString(), typeof(T).Name, name, enabled, labels, name + ".json"));
        // An id that is already stored throws here, after the object has received its new header.
        _assets.Add(guid.ToString(), (asset, labels));
        return asset;
    }

    /// <summary>
    /// An asset of another type gives null, just as an unknown key does.
    /// </summary>
    public T? Load<T>(string key)
        where T : class => _assets.TryGetValue(key, out var a) ? a.Asset as T : null;

    public Task<T?> LoadAsync<T>(string key, CancellationToken cancellationToken = default)
        where T : class => Task.FromResult(Load<T>(key));

    public IReadOnlyList<AssetLocation> FindLocations(Type type, IReadOnlyList<string> labels) =>
        [.. Matching(type, labels).Select(a => new AssetLocation(a.GuidString, a.GetType().Name, a.Name + ".json"))];

    public Task<IReadOnlyList<AssetLocation>> FindLocationsAsync(Type type, IReadOnlyList<string> labels) =>
        Task.FromResult(FindLocations(type, labels));

    public IReadOnlyList<T> LoadAll<T>(IReadOnlyList<string> labels)
        where T : class => [.. Matching(typeof(T), labels).Cast<T>()];

    public Task<IReadOnlyList<T>> LoadAllAsync<T>(IReadOnlyList<string> labels, CancellationToken cancellationToken = default)
        where T : class => Task.FromResult(LoadAll<T>(labels));

    /// <summary>
    /// An asset must carry every requested label, so an empty list matches all assets of the type.
    /// Derived types match too.
    /// </summary>
    private IEnumerable<DataObject> Matching(Type type, IReadOnlyList<string> labels) =>
        _assets.Values.Where(a => type.IsInstanceOfType(a.Asset) && labels.All(a.Labels.Contains)).Select(a => a.Asset);
}
