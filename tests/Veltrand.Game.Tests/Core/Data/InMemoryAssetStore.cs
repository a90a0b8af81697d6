using Veltrand.Engine.Assets;

namespace Veltrand.Game.Tests.Core.Data;

/// <summary>A small asset store in memory: assets by key with labels; counts what it is asked.</summary>
public sealed class InMemoryAssetStore : IAssetStore
{
    private readonly List<(string Key, object Asset, string[] Labels)> _assets = [];

    public int Loads { get; private set; }

    public int LocationQueries { get; private set; }

    public T Add<T>(string name, string key, bool enabled = true, params string[] labels)
        where T : Veltrand.Core.Data.DataObject, new()
    {
        var asset = TestAssets.Make<T>(name, key, enabled, labels);
        _assets.Add((key, asset, labels));
        return asset;
    }

    public T? Load<T>(string key)
        where T : class
    {
        Loads++;
        return _assets.Find(a => a.Key == key).Asset as T;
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
        return [.. Matching(type, labels).Select(a => new AssetLocation(a.Key, a.Asset.GetType().Name, a.Key + ".json"))];
    }

    public Task<IReadOnlyList<AssetLocation>> FindLocationsAsync(Type type, IReadOnlyList<string> labels) =>
        Task.FromResult(FindLocations(type, labels));

    public IReadOnlyList<T> LoadAll<T>(IReadOnlyList<string> labels)
        where T : class => [.. Matching(typeof(T), labels).Select(a => (T)a.Asset)];

    public Task<IReadOnlyList<T>> LoadAllAsync<T>(IReadOnlyList<string> labels, CancellationToken cancellationToken = default)
        where T : class
    {
        cancellationToken.ThrowIfCancellationRequested();
        return Task.FromResult(LoadAll<T>(labels));
    }

    private IEnumerable<(string Key, object Asset, string[] Labels)> Matching(Type type, IReadOnlyList<string> labels) =>
        _assets.Where(a => type.IsInstanceOfType(a.Asset) && labels.All(a.Labels.Contains)).OrderBy(a => a.Key, StringComparer.Ordinal);
}
