using Veltrand.Core.Data;
using Veltrand.Engine.Assets;

namespace Veltrand.Game.Tests.GamePlay.Data;

/// <summary>
/// The shipped design data with assets made in code laid over it: for a type given with <see cref="Set{T}"/> the
/// store lists exactly those assets; lookups by id find them first, then the shipped ones.
/// </summary>
internal sealed class FixtureStore(IAssetStore inner) : IAssetStore
{
    private readonly Dictionary<Type, List<DataObject>> _own = [];

    /// <summary>From now on the store's assets of <typeparamref name="T"/> are <paramref name="assets"/>.</summary>
    public void Set<T>(params T[] assets)
        where T : DataObject => _own[typeof(T)] = [.. assets];

    /// <summary>Adds <paramref name="assets"/> to what the store lists of <typeparamref name="T"/> (the shipped ones first).</summary>
    public void Add<T>(params T[] assets)
        where T : DataObject
    {
        if (!_own.TryGetValue(typeof(T), out var list))
        {
            list = [.. inner.LoadAll<T>(["data"])];
            _own[typeof(T)] = list;
        }

        list.AddRange(assets);
    }

    public T? Load<T>(string key)
        where T : class
    {
        foreach (var list in _own.Values)
        {
            foreach (var asset in list)
            {
                if (asset is T found && asset.Guid.ToString() == key)
                {
                    return found;
                }
            }
        }

        return inner.Load<T>(key);
    }

    public Task<T?> LoadAsync<T>(string key, CancellationToken cancellationToken = default)
        where T : class => Task.FromResult(Load<T>(key));

    public IReadOnlyList<AssetLocation> FindLocations(Type type, IReadOnlyList<string> labels) => inner.FindLocations(type, labels);

    public Task<IReadOnlyList<AssetLocation>> FindLocationsAsync(Type type, IReadOnlyList<string> labels) => inner.FindLocationsAsync(type, labels);

    public IReadOnlyList<T> LoadAll<T>(IReadOnlyList<string> labels)
        where T : class =>
        _own.TryGetValue(typeof(T), out var list) ? [.. list.OfType<T>()] : inner.LoadAll<T>(labels);

    public Task<IReadOnlyList<T>> LoadAllAsync<T>(IReadOnlyList<string> labels, CancellationToken cancellationToken = default)
        where T : class => HoldLoads is { } hold ? LoadAllAfter<T>(hold, labels) : Task.FromResult(LoadAll<T>(labels));

    /// <summary>While set, every list loaded asynchronously answers only once this task has ended.</summary>
    public Task? HoldLoads { get; set; }

    private async Task<IReadOnlyList<T>> LoadAllAfter<T>(Task hold, IReadOnlyList<string> labels)
        where T : class
    {
        await hold;
        return LoadAll<T>(labels);
    }
}
