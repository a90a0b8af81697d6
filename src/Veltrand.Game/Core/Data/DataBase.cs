using System.Diagnostics;
using Veltrand.Engine.Assets;
using Veltrand.Engine.Diagnostics;

namespace Veltrand.Core.Data;

/// <summary>
/// The design-data store: one asset by id, all enabled assets of a class under the current content
/// labels, the preloaded singletons, and data hooks asked before the asset store.
/// </summary>
/// <remarks>
/// Main thread only; the static state is not synchronised and lives for the process. The blocking forms
/// stop the caller until the store has loaded; start-up code uses the awaitable ones.
/// </remarks>
public static class DataBase
{
    /// <summary>The class-name ending that <see cref="GetDbTypeName(string)"/> removes.</summary>
    public const string Suffix = "Data";

    private const string DataLabel = "data";
    private const string StartLabel = "start";

    private static readonly List<IDataBaseHooks> _hooks = [];
    private static IAssetStore? _store;
    private static string[] _keys = [DataLabel, StartLabel];
    private static Dictionary<Type, SingletonDataObject> _singletons = [];

    /// <summary>Raised by every preload of the singletons, so that cached instances are asked for again.</summary>
    public static int SingletonsVersion { get; private set; }

    /// <summary>Registered hooks in registration order.</summary>
    public static IReadOnlyList<IDataBaseHooks> Hooks => _hooks;

    /// <summary>False until <see cref="SetFullDataDownloaded"/>.</summary>
    public static bool IsFullDataDownloaded { get; private set; }

    /// <summary>The labels every asset of <see cref="GetAllData{T}"/> must carry.</summary>
    public static IReadOnlyList<string> Keys => _keys;

    /// <summary>Sets the asset store that lookups go to; the composition root calls it before any lookup.</summary>
    public static void SetAssetStore(IAssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store = store;
    }

    /// <summary>Adds a hook once; adding one already present does nothing. Hooks are never removed.</summary>
    public static void RegisterHook(IDataBaseHooks hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        if (!_hooks.Contains(hook))
        {
            _hooks.Add(hook);
        }
    }

    /// <summary>The asset with this id, or null; blocks until loaded.</summary>
    public static T? GetData<T>(DataId<T> id)
        where T : DataObject
    {
        if (id.IsNull)
        {
            return null;
        }

        // By index: a hook registered by another hook's answer is asked too.
        for (var i = 0; i < _hooks.Count; i++)
        {
            var answer = _hooks[i].GetData(id);
            if (DataObject.IsLive(answer))
            {
                return answer;
            }
        }

        return Store.Load<T>(id.Guid.ToString());
    }

    /// <summary>The awaitable form of <see cref="GetData{T}(DataId{T})"/>.</summary>
    public static async Task<T?> GetDataAsync<T>(DataId<T> id, CancellationToken cancellationToken = default)
        where T : DataObject
    {
        if (id.IsNull)
        {
            return null;
        }

        for (var i = 0; i < _hooks.Count; i++)
        {
            var answer = await _hooks[i].GetDataAsync(id, cancellationToken);
            if (DataObject.IsLive(answer))
            {
                return answer;
            }
        }

        return await Store.LoadAsync<T>(id.Guid.ToString(), cancellationToken);
    }

    /// <summary>Every enabled asset of <typeparamref name="T"/> (subclasses included) carrying all current labels, in the store's order; blocks.</summary>
    public static T[] GetAllData<T>()
        where T : DataObject
    {
        Log.Info($"[data] enter GetAllData {typeof(T).FullName}");
        var stopwatch = Stopwatch.StartNew();
        var keys = _keys;
        var count = Store.FindLocations(typeof(T), keys).Count;
        if (count == 0)
        {
            return [];
        }

        var loaded = Store.LoadAll<T>(keys);
        Log.Info($"[data] GetAllData {typeof(T).FullName}, count: {loaded.Count} t: {stopwatch.Elapsed}");
        return EnabledOnly(loaded);
    }

    /// <summary>Every enabled asset of <typeparamref name="T"/> carrying every label of <paramref name="labels"/> (not the current ones), in the store's order; blocks.</summary>
    public static T[] GetAllDataWithLabels<T>(IReadOnlyList<string> labels)
        where T : DataObject
    {
        ArgumentNullException.ThrowIfNull(labels);
        return Store.FindLocations(typeof(T), labels).Count == 0 ? [] : EnabledOnly(Store.LoadAll<T>(labels));
    }

    /// <summary>The awaitable form of <see cref="GetAllData{T}"/>; the token cancels the load.</summary>
    public static async Task<T[]> GetAllDataAsync<T>(CancellationToken cancellationToken = default)
        where T : DataObject
    {
        Log.Info($"[data] enter GetAllDataAsync {typeof(T).FullName}");
        var stopwatch = Stopwatch.StartNew();
        var keys = _keys;
        var locations = await Store.FindLocationsAsync(typeof(T), keys);
        if (locations is null || locations.Count == 0)
        {
            return [];
        }

        var loaded = await Store.LoadAllAsync<T>(keys, cancellationToken);
        Log.Info($"[data] GetAllDataAsync {typeof(T).FullName}, count: {loaded.Count} t: {stopwatch.Elapsed}");
        return EnabledOnly(loaded);
    }

    /// <summary>
    /// Loads every enabled singleton asset under the current labels and replaces the singleton map.
    /// Two assets of one concrete class fail it, and the previous map stays.
    /// </summary>
    /// <exception cref="InvalidOperationException">Two singletons share a class; the message names both.</exception>
    public static async Task PreloadSingletons(CancellationToken cancellationToken = default)
    {
        var all = await GetAllDataAsync<SingletonDataObject>(cancellationToken);
        var map = new Dictionary<Type, SingletonDataObject>(all.Length);
        foreach (var singleton in all)
        {
            if (!map.TryAdd(singleton.GetType(), singleton))
            {
                var first = map[singleton.GetType()];
                throw new InvalidOperationException(
                    $"[data] two singleton assets of {singleton.GetType().Name}: '{first.Name}' ({first.GuidString}) and '{singleton.Name}' ({singleton.GuidString})");
            }
        }

        _singletons = map;
        SingletonsVersion++;
    }

    /// <summary>The preloaded singleton whose concrete class is exactly <typeparamref name="T"/>, or null.</summary>
    public static T? GetSingleton<T>()
        where T : SingletonDataObject =>
        _singletons.TryGetValue(typeof(T), out var singleton) ? (T)singleton : null;

    /// <inheritdoc cref="GetSingleton{T}"/>
    public static T? GetPreloadedSingleton<T>()
        where T : SingletonDataObject => GetSingleton<T>();

    /// <summary>
    /// Adds a folder of downloaded design data to the store (once) and drops the store's index, so the next lookup
    /// sees what arrived. A store that is not over folders ignores it.
    /// </summary>
    public static void AddContentFolder(string folder)
    {
        if (_store is FileAssetStore files)
        {
            files.AddFolder(folder);
        }
    }

    /// <summary>From now on <see cref="GetAllData{T}"/> finds every asset labelled "data", not only the starter set.</summary>
    public static void SetFullDataDownloaded()
    {
        IsFullDataDownloaded = true;
        _keys = [DataLabel];
    }

    /// <summary>The name without a final "Data" (a name that is only "Data" gives ""); other names unchanged.</summary>
    public static string GetDbTypeName(string typeName) =>
        typeName.EndsWith(Suffix, StringComparison.Ordinal) ? typeName[..^Suffix.Length] : typeName;

    /// <summary><see cref="GetDbTypeName(string)"/> of <typeparamref name="T"/>'s short class name.</summary>
    public static string GetDbTypeName<T>() => GetDbTypeName(typeof(T).Name);

    /// <summary>Back to the state of a fresh process; tests only.</summary>
    internal static void ResetForTests(IAssetStore? store)
    {
        _store = store;
        _hooks.Clear();
        _keys = [DataLabel, StartLabel];
        _singletons = [];
        SingletonsVersion++;
        IsFullDataDownloaded = false;
    }

    private static IAssetStore Store =>
        _store ?? throw new InvalidOperationException("[data] no asset store: call DataBase.SetAssetStore first");

    private static T[] EnabledOnly<T>(IReadOnlyList<T> loaded)
        where T : DataObject
    {
        var enabled = new List<T>(loaded.Count);
        foreach (var asset in loaded)
        {
            if (asset.IsEnabled)
            {
                enabled.Add(asset);
            }
        }

        return [.. enabled];
    }
}
