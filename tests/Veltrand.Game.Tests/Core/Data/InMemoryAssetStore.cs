using Veltrand.Core.Data;
using Veltrand.Engine.Assets;

namespace Veltrand.Game.Tests.Core.Data;

/// <summary>
/// A small asset store in memory: assets made in code, each with the header it was added with, found by key,
/// type and labels in key order; counts what it is asked.
/// </summary>
public sealed class InMemoryAssetStore : IAssetStore
{
    private readonly SortedDictionary<string, (DataObject Asset, string[] Labels)> _assets = new(StringComparer.Ordinal);
    private uint _next = 0x100;

    public int Loads { get; private set; }

    public int LocationQueries { get; private set; }

    /// <summary>Adds a new <typeparamref name="T"/> under <paramref name="key"/>.</summary>
    public T Add<T>(string name, string key, bool enabled = true, params string[] labels)
        where T : DataObject, new()
    {
        var asset = TestAssets.Make<T>(name, key, enabled, labels);
        _assets.Add(key, (asset, labels));
        return asset;
    }

    /// <summary>Adds <paramref name="asset"/> under a fresh id (or <paramref name="id"/>) as if read from a file.</summary>
    public T Add<T>(T asset, string name, bool enabled = true, string[]? labels = null, Id128? id = null)
        where T : DataObject
    {
        var key = (id ?? new Id128(_next++, 0xa5, 0x5a, (uint)_assets.Count * 7919u)).ToString();
        labels ??= ["data", "start"];
        _assets.Add(key, (TestAssets.Loaded(asset, name, key, enabled, labels), labels));
        return asset;
    }

    public T? Load<T>(string key)
        where T : class
    {
        Loads++;
        return _assets.TryGetValue(key, out var a) ? a.Asset as T : null;
    }

    public Task<T?> LoadAsync<T>(string key, CancellationToken cancellationToken = default)
        where T : class
    {
        cancellationToken.ThrowIfCancellationRequested();
        return Task.FromResult(Load<T>(key));
    }

    public IReadOnlyList<AssetLocation> FindLocations(Type type, IReadOnlyList<string> labels)
    {
        LocationQueries++;
        return [.. Matching(type, labels).Select(a => new AssetLocation(a.GuidString, a.GetType().Name, a.Name + ".json"))];
    }

    public Task<IReadOnlyList<AssetLocation>> FindLocationsAsync(Type type, IReadOnlyList<string> labels) =>
        Task.FromResult(FindLocations(type, labels));

    public IReadOnlyList<T> LoadAll<T>(IReadOnlyList<string> labels)
        where T : class => [.. Matching(typeof(T), labels).Cast<T>()];

    public Task<IReadOnlyList<T>> LoadAllAsync<T>(IReadOnlyList<string> labels, CancellationToken cancellationToken = default)
        where T : class
    {
        cancellationToken.ThrowIfCancellationRequested();
        return Task.FromResult(LoadAll<T>(labels));
    }

    private IEnumerable<DataObject> Matching(Type type, IReadOnlyList<string> labels) =>
        _assets.Values.Where(a => type.IsInstanceOfType(a.Asset) && labels.All(a.Labels.Contains)).Select(a => a.Asset);
}
