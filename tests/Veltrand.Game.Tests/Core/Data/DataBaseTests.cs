/*
 * Checks how the static DataBase answers lookups by class, by id, through hooks and for
 * singletons. The constructor points DataBase at a new in-memory store and clears the cached
 * WeatherSettings instance, and Dispose clears both again, because that state is static and would
 * otherwise leak into the next test. Each test adds assets under fixed keys, calls DataBase and
 * compares the returned assets, the log lines or the store's load count. The in-memory store
 * returns matches in key order, so the expected lists follow the keys and not the order of adding.
 */
using Veltrand.Core.Data;
using Veltrand.Engine.Diagnostics;

namespace Veltrand.Game.Tests.Core.Data;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters here because each test
/// swaps the store that DataBase holds statically.
/// </summary>
[Collection(GamePlay.Data.DataBaseCollection.Name)]
public sealed class DataBaseTests : IDisposable
{
    /// <summary>
    /// The four keys ascend in ordinal order (a1, b2, c3, d4), which fixes the order in which the
    /// store lists the assets.
    /// </summary>
    private const string AppleKey = "000000000000000000000000000000a1";
    private const string PearKey = "000000000000000000000000000000b2";
    private const string LateKey = "000000000000000000000000000000c3";
    private const string OffKey = "000000000000000000000000000000d4";

    private readonly InMemoryAssetStore _store = new();

    public DataBaseTests()
    {
        DataBase.ResetForTests(_store);
        SingletonDataObject<WeatherSettings>.ResetInstanceCache();
    }

    public void Dispose()
    {
        DataBase.ResetForTests(null);
        SingletonDataObject<WeatherSettings>.ResetInstanceCache();
    }

    [Fact]
    public void Starter_labels_find_only_the_starter_set_until_the_full_data_is_downloaded()
    {
        var apple = _store.Add<AppleData>("Apple", AppleKey, true, "data", "start");
        var pear = _store.Add<PearData>("Pear", PearKey, true, "data", "start");
        // LateApple has no "start" label. The store returns an asset only if it carries each
        // requested label, so this one stays hidden until "data" is the only label asked for.
        var late = _store.Add<AppleData>("LateApple", LateKey, true, "data");

        Assert.Equal([apple, pear], DataBase.GetAllData<FruitData>());
        Assert.False(DataBase.IsFullDataDownloaded);

        DataBase.SetFullDataDownloaded();

        Assert.True(DataBase.IsFullDataDownloaded);
        Assert.Equal(["data"], DataBase.Keys);
        Assert.Equal([apple, pear, late], DataBase.GetAllData<FruitData>());
        Assert.Equal([apple, late], DataBase.GetAllData<AppleData>());
    }

    [Fact]
    public async Task A_disabled_asset_is_left_out_of_all_data_but_found_by_its_id()
    {
        var apple = _store.Add<AppleData>("Apple", AppleKey, true, "data", "start");
        var off = _store.Add<AppleData>("Rotten", OffKey, false, "data", "start");

        // The store matches on type and labels alone and hands back both apples, so dropping the
        // disabled one is the work of DataBase. The lookups by id below skip that filter.
        Assert.Equal([apple], DataBase.GetAllData<AppleData>());
        Assert.Equal([apple], await DataBase.GetAllDataAsync<AppleData>());
        Assert.Same(off, DataBase.GetData(DataId<AppleData>.FromGuid(off.Guid)));
        Assert.Same(off, await DataBase.GetDataAsync(DataId<AppleData>.FromGuid(off.Guid)));
    }

    [Fact]
    public void All_data_logs_its_count_and_an_empty_class_writes_only_the_first_line()
    {
        _store.Add<AppleData>("Apple", AppleKey, true, "data", "start");
        _store.Add<AppleData>("Rotten", OffKey, false, "data", "start");
        using var sink = new SinkScope();

        DataBase.GetAllData<AppleData>();
        var none = DataBase.GetAllData<PearData>();

        Assert.Empty(none);
        // Only messages naming one of the two classes are kept, so other "[data]" lines cannot
        // upset the exact count of three.
        var lines = sink.Lines("[data]").Select(l => l.Message).Where(m => m.Contains(typeof(AppleData).FullName!) || m.Contains(typeof(PearData).FullName!)).ToList();
        Assert.Equal(3, lines.Count);
        Assert.Equal($"[data] enter GetAllData {typeof(AppleData).FullName}", lines[0]);
        // The count is 2 although Rotten is disabled, so it is taken before disabled assets are
        // dropped. The text after "t: " is not compared.
        Assert.StartsWith($"[data] GetAllData {typeof(AppleData).FullName}, count: 2 t: ", lines[1]);
        Assert.Equal($"[data] enter GetAllData {typeof(PearData).FullName}", lines[2]);
    }

    [Fact]
    public void Hooks_are_asked_in_order_before_the_store_and_dead_answers_are_skipped()
    {
        var stored = _store.Add<AppleData>("Apple", AppleKey, true, "data");
        var copy = TestAssets.Make<AppleData>("AppleCopy", AppleKey);
        var destroyed = TestAssets.Make<AppleData>("Gone", AppleKey);
        destroyed.Destroy();
        var asked = new List<string>();
        // A destroyed asset is a non-null reference, yet it must count as no answer, just like the
        // null from the second hook. Only then does the third hook get its turn.
        var first = new Hook("first", asked, _ => destroyed);
        var second = new Hook("second", asked, _ => null);
        var third = new Hook("third", asked, _ => copy);
        DataBase.RegisterHook(first);
        DataBase.RegisterHook(second);
        // Registering the same hook again has no effect: it is asked once, and the hook count
        // below is 3 after four calls.
        DataBase.RegisterHook(first);
        DataBase.RegisterHook(third);

        var found = DataBase.GetData(DataId<AppleData>.FromGuid(stored.Guid));

        Assert.Same(copy, found);
        Assert.Equal(["first", "second", "third"], asked);
        // No load at all shows that a live answer from a hook ends the lookup before the store is
        // reached.
        Assert.Equal(0, _store.Loads);
        Assert.Equal(3, DataBase.Hooks.Count);
    }

    [Fact]
    public async Task Hooks_that_pass_leave_the_lookup_to_the_store_and_a_hook_added_meanwhile_is_asked_too()
    {
        var stored = _store.Add<AppleData>("Apple", AppleKey, true, "data");
        var asked = new List<string>();
        var late = new Hook("late", asked, _ => null);
        // This hook registers another one while DataBase is still walking the hooks, so the walk
        // must cope with a list that grows under it and still reach the new entry.
        DataBase.RegisterHook(new Hook("adder", asked, _ =>
        {
            DataBase.RegisterHook(late);
            return null;
        }));

        Assert.Same(stored, DataBase.GetData(DataId<AppleData>.FromGuid(stored.Guid)));
        Assert.Equal(["adder", "late"], asked);
        // The async lookup asks the adder again, which registers the same late hook a second time;
        // the lookup must still end at the store.
        Assert.Same(stored, await DataBase.GetDataAsync(DataId<AppleData>.FromGuid(stored.Guid)));
    }

    [Fact]
    public void The_null_id_and_an_unknown_id_find_nothing()
    {
        _store.Add<AppleData>("Apple", AppleKey, true, "data");

        Assert.Null(DataBase.GetData(default(DataId<AppleData>)));
        // The null id is answered without touching the store, while the unknown id below does go
        // there and misses.
        Assert.Equal(0, _store.Loads);
        Assert.Null(DataBase.GetData(DataId<AppleData>.FromGuid(new Id128(9, 9, 9, 9))));
        // The key exists but belongs to an apple, so the store's cast to PearData yields null
        // instead of an exception.
        Assert.Null(DataBase.GetData(DataId<PearData>.FromGuid(Id128.Parse(AppleKey))));
    }

    [Fact]
    public void A_data_id_resolves_once_and_keeps_its_asset()
    {
        var apple = _store.Add<AppleData>("Apple", AppleKey, true, "data");
        var id = DataId<FruitData>.Parse("Apple: " + AppleKey);

        Assert.Same(apple, id.Asset);
        Assert.Same(apple, id.Asset);
        FruitData? converted = id;

        Assert.Same(apple, converted);
        // Two reads of Asset and the implicit conversion to FruitData share one load, because the
        // id keeps the asset it resolved.
        Assert.Equal(1, _store.Loads);
    }

    [Fact]
    public async Task Singletons_are_found_by_exact_class_after_the_preload()
    {
        var weather = _store.Add<WeatherSettings>("WeatherSettings", AppleKey, true, "data", "start");

        // The asset is already in the store, but Instance stays null until the preload has run.
        // This early null must not be remembered, or the read after the preload would fail.
        Assert.Null(WeatherSettings.Instance);
        await DataBase.PreloadSingletons();

        Assert.Same(weather, WeatherSettings.Instance);
        Assert.Same(weather, DataBase.GetSingleton<WeatherSettings>());
        Assert.Same(weather, DataBase.GetPreloadedSingleton<WeatherSettings>());
        // The lookup goes by exact class: asking for the base class does not find the
        // WeatherSettings derived from it.
        Assert.Null(DataBase.GetSingleton<SingletonDataObject>());
        Assert.Null(DataBase.GetSingleton<SoundLevels>());
    }

    [Fact]
    public async Task Two_singletons_of_one_class_fail_the_preload_and_keep_the_old_map()
    {
        var weather = _store.Add<WeatherSettings>("WeatherSettings", AppleKey, true, "data", "start");
        await DataBase.PreloadSingletons();
        // SoundLevels is valid on its own, yet it must stay unknown after the failed preload. The
        // map is replaced as a whole or not at all.
        var sound = _store.Add<SoundLevels>("SoundLevels", PearKey, true, "data", "start");
        _store.Add<WeatherSettings>("MoreWeather", LateKey, true, "data", "start");

        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => DataBase.PreloadSingletons());

        Assert.Contains("WeatherSettings", e.Message);
        Assert.Contains("MoreWeather", e.Message);
        Assert.Same(weather, DataBase.GetSingleton<WeatherSettings>());
        Assert.Null(DataBase.GetSingleton<SoundLevels>());
        Assert.NotNull(sound);
    }

    [Fact]
    public async Task A_cancelled_load_fails_with_the_cancellation()
    {
        _store.Add<AppleData>("Apple", AppleKey, true, "data", "start");
        using var cancelled = new CancellationTokenSource();
        await cancelled.CancelAsync();

        // ThrowsAnyAsync also accepts subclasses such as TaskCanceledException, which the exact
        // ThrowsAsync would reject.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => DataBase.GetAllDataAsync<AppleData>(cancelled.Token));
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => DataBase.GetDataAsync(DataId<AppleData>.FromGuid(Id128.Parse(AppleKey)), cancelled.Token));
    }

    [Fact]
    public void Without_a_store_lookups_say_what_is_missing()
    {
        DataBase.ResetForTests(null);

        var e = Assert.Throws<InvalidOperationException>(() => DataBase.GetAllData<AppleData>());

        Assert.Contains("SetAssetStore", e.Message);
    }

    /// <summary>
    /// The match is case-sensitive and looks only at the end: "CarData" loses four letters, "Data"
    /// becomes empty, and "DataSet" and "Cardata" stay whole.
    /// </summary>
    [Theory]
    [InlineData("CarData", "Car")]
    [InlineData("Data", "")]
    [InlineData("DataSet", "DataSet")]
    [InlineData("Cardata", "Cardata")]
    [InlineData("GameSettings", "GameSettings")]
    public void Db_type_name_drops_a_final_Data(string name, string expected)
    {
        Assert.Equal(expected, DataBase.GetDbTypeName(name));
    }

    [Fact]
    public void Db_type_name_of_a_class()
    {
        Assert.Equal("Fruit", DataBase.GetDbTypeName<FruitData>());
    }

    /// <summary>
    /// Notes its name before answering, so the shared list shows the order in which hooks were
    /// asked. An answer of another type than T turns into null through the cast, which counts as
    /// passing.
    /// </summary>
    private sealed class Hook(string name, List<string> asked, Func<Id128, DataObject?> answer) : IDataBaseHooks
    {
        public T? GetData<T>(DataId<T> id)
            where T : DataObject
        {
            asked.Add(name);
            return answer(id.Guid) as T;
        }

        public Task<T?> GetDataAsync<T>(DataId<T> id, CancellationToken cancellationToken = default)
            where T : DataObject => Task.FromResult(GetData(id));
    }
}
