/*
 * Exercises the asset store against real JSON files in a temporary folder: loading by key,
 * searching by type and labels, caching, and reporting broken files. The constructor writes four
 * sound assets, and a test adds or changes files as it needs. CreateStore then builds a fresh
 * store over that folder, with no assets loaded yet. Blocking and awaitable calls are compared
 * throughout, as both must give the same instances, order and errors.
 */
using Veltrand.Engine.Assets;
using Veltrand.Engine.Tasks;
using Veltrand.Tests.Shared;

namespace Veltrand.Engine.Tests.Assets;

public sealed class FileAssetStoreTests : IDisposable
{
    /// <summary>
    /// The keys differ only in their first digit, so key order is car, sport, track, hidden. The
    /// expected arrays below rely on that order.
    /// </summary>
    private const string CarKey = "0f3c9a1b2d4e5f60718293a4b5c6d7e8";
    private const string SportKey = "1f3c9a1b2d4e5f60718293a4b5c6d7e8";
    private const string TrackKey = "2f3c9a1b2d4e5f60718293a4b5c6d7e8";
    private const string HiddenKey = "3f3c9a1b2d4e5f60718293a4b5c6d7e8";

    private readonly TempFolder _folder = new();

    public FileAssetStoreTests()
    {
        _folder.Write("cars/Sprinter.json", Asset("TestCarData", CarKey, ["data", "start"],
            """{ "Speed": 1.5, "max_rpm": 7000, "Engine": { "Power": 120 }, "Tag": "tag:red" }"""));
        // Carries no "start" label, so searches that ask for both labels must leave it out.
        _folder.Write("cars/Rocket.json", Asset("TestSportCarData", SportKey, ["data"], """{ "Speed": 3, "Turbo": true }"""));
        _folder.Write("Loop.json", Asset("TestTrackData", TrackKey, ["data", "start"], """{ "_length": 2500 }"""));
        // Disabled, yet still expected in searches and loads: the store passes the flag on in the
        // header and does not filter by it.
        _folder.Write("Hidden.json", Asset("TestCarData", HiddenKey, ["data", "start"], "{}", enabled: false));
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Load_reads_fields_renames_and_converters_and_hands_over_the_header_once()
    {
        var store = CreateStore();

        var car = store.Load<TestCarData>(CarKey);

        Assert.NotNull(car);
        Assert.Equal(1.5f, car.Speed);
        // The file calls this field max_rpm; the attribute on MaxRpm maps the name.
        Assert.Equal(7000, car.MaxRpm);
        Assert.Equal(120f, car.Engine!.Power);
        Assert.Equal(new TestTag("red"), car.Tag);
        Assert.Equal(1, car.HeaderCalls);
        Assert.Equal(new[] { "data", "start" }, car.ReceivedHeader!.Labels);
        Assert.Equal(("Sprinter", "TestCarData", true), (car.ReceivedHeader.Name, car.ReceivedHeader.TypeName, car.ReceivedHeader.Enabled));
        // Length is read-only and returns a private field, so 2500 can only come from the store
        // filling _length.
        Assert.Equal(2500f, store.Load<TestTrackData>(TrackKey)!.Length);
    }

    [Fact]
    public async Task One_live_instance_per_key_across_blocking_awaitable_and_label_loads()
    {
        var store = CreateStore();

        // The awaitable load comes first, so the blocking and label loads must both pick up its
        // instance. A HeaderCalls of 1 shows that the object was not filled a second time.
        var first = await store.LoadAsync<TestCarData>(CarKey);
        var second = store.Load<TestCarData>(CarKey);
        var all = await store.LoadAllAsync<TestCarData>(["data", "start"]);

        Assert.Same(first, second);
        Assert.Contains(all, a => ReferenceEquals(a, first));
        Assert.Equal(1, first!.HeaderCalls);
    }

    [Theory]
    [InlineData("ffffffffffffffffffffffffffffffff")] // no such key
    [InlineData(TrackKey)] // a track is not a car
    [InlineData("not a key")]
    public void Load_gives_null_for_a_missing_key_or_another_type(string key)
    {
        // A key that leads to no fitting asset is an ordinary miss and gives null, even when
        // malformed. A broken file throws instead.
        Assert.Null(CreateStore().Load<TestCarData>(key));
    }

    /// <summary>
    /// An empty label list filters nothing, and the order of labels does not matter. For example,
    /// object with "start" gives car, track and hidden, since the sport car lacks that label.
    /// </summary>
    [Theory]
    [InlineData(typeof(TestCarData), new string[0], new[] { CarKey, SportKey, HiddenKey })]
    [InlineData(typeof(TestCarData), new[] { "data", "start" }, new[] { CarKey, HiddenKey })]
    [InlineData(typeof(TestCarData), new[] { "start", "data" }, new[] { CarKey, HiddenKey })]
    [InlineData(typeof(TestSportCarData), new[] { "data" }, new[] { SportKey })]
    [InlineData(typeof(TestSportCarData), new[] { "data", "start" }, new string[0])]
    [InlineData(typeof(object), new[] { "start" }, new[] { CarKey, TrackKey, HiddenKey })]
    [InlineData(typeof(TestCarData), new[] { "nope" }, new string[0])]
    public async Task Locations_are_of_the_type_or_a_subclass_with_every_label_in_key_order(Type type, string[] labels, string[] expectedKeys)
    {
        var store = CreateStore();

        Assert.Equal(expectedKeys, store.FindLocations(type, labels).Select(l => l.Key));
        Assert.Equal(expectedKeys, (await store.FindLocationsAsync(type, labels)).Select(l => l.Key));
    }

    [Fact]
    public void LoadAll_includes_disabled_assets_and_subclasses_in_key_order()
    {
        var loaded = CreateStore().LoadAll<TestCarData>(["data"]);

        Assert.Equal(new[] { CarKey, SportKey, HiddenKey }, loaded.Select(a => a.ReceivedHeader!.Key));
        Assert.IsType<TestSportCarData>(loaded[1]);
        Assert.False(loaded[2].ReceivedHeader!.Enabled);
    }

    /// <summary>
    /// The second value is the field the error must name, with nested fields written as a path such
    /// as fields.Engine.Power. It is null where the JSON fails as a whole, which includes a
    /// property given twice.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "TestCarData", "id": """, null, "bad JSON at line 1")]
    [InlineData("""[1, 2]""", null, "one JSON object")]
    [InlineData("""{ "type": "NoSuchData", "id": "aa3c9a1b2d4e5f60718293a4b5c6d7e8" }""", "type", "unknown type 'NoSuchData'")]
    [InlineData("""{ "id": "aa3c9a1b2d4e5f60718293a4b5c6d7e8" }""", "type", "missing")]
    [InlineData("""{ "type": "TestCarData", "id": "AA3C9A1B2D4E5F60718293A4B5C6D7E8" }""", "id", "32 lowercase hexadecimal digits")]
    [InlineData("""{ "type": "TestCarData", "id": "aa3c" }""", "id", "32 lowercase hexadecimal digits")]
    [InlineData("""{ "type": "TestCarData", "id": "aa3c9a1b2d4e5f60718293a4b5c6d7e8", "enabled": "yes" }""", "enabled", "true or false")]
    [InlineData("""{ "type": "TestCarData", "id": "aa3c9a1b2d4e5f60718293a4b5c6d7e8", "labels": ["data", 3] }""", "labels", "array of strings")]
    [InlineData("""{ "type": "TestCarData", "id": "aa3c9a1b2d4e5f60718293a4b5c6d7e8", "label": [] }""", "label", "unknown field")]
    [InlineData("""{ "type": "TestCarData", "id": "aa3c9a1b2d4e5f60718293a4b5c6d7e8", "fields": { "Speed": "fast" } }""", "fields.Speed", "could not be converted")]
    [InlineData("""{ "type": "TestCarData", "id": "aa3c9a1b2d4e5f60718293a4b5c6d7e8", "fields": { "Engine": { "Power": true } } }""", "fields.Engine.Power", "could not be converted")]
    [InlineData("""{ "type": "TestCarData", "id": "aa3c9a1b2d4e5f60718293a4b5c6d7e8", "fields": { "Sped": 1 } }""", "fields.Sped", "'Sped' could not be mapped")]
    [InlineData("""{ "type": "TestCarData", "id": "aa3c9a1b2d4e5f60718293a4b5c6d7e8", "fields": { "Speed": 1, "Speed": 2 } }""", null, "bad JSON")]
    [InlineData("""{ "type": "TestCarData", "id": "aa3c9a1b2d4e5f60718293a4b5c6d7e8", "fields": { "Tag": "blue" } }""", "fields.Tag", "a tag starts with 'tag:'")]
    public void A_broken_file_fails_the_load_naming_the_file_and_the_field(string json, string? field, string detail)
    {
        var path = _folder.Write("Broken.json", json);
        var store = CreateStore();

        // Some rows have no usable id, so no asset could match this key. They must throw all the
        // same: a bad file in the folder is reported and not passed over as a missing key.
        var e = Assert.Throws<AssetLoadException>(() => store.Load<TestCarData>("aa3c9a1b2d4e5f60718293a4b5c6d7e8"));

        Assert.Equal(path, e.FilePath);
        Assert.Equal(field, e.Field);
        Assert.Contains(path, e.Message);
        Assert.Contains(detail, e.Message);
        if (field != null)
        {
            Assert.Contains($"field '{field}'", e.Message);
        }
    }

    [Fact]
    public void A_duplicate_id_names_both_files()
    {
        // Reuses the key of cars/Sprinter.json. The error is placed on the copy, the second holder
        // of the id, and its message also names the first.
        var copy = _folder.Write("zz/Copy.json", Asset("TestTrackData", CarKey, ["data"], "{}"));
        var store = CreateStore();

        var e = Assert.Throws<AssetLoadException>(() => store.FindLocations(typeof(object), []));

        Assert.Equal((copy, "id"), (e.FilePath, e.Field));
        Assert.Contains(Path.Combine(_folder.Path, "cars", "Sprinter.json"), e.Message);
    }

    [Fact]
    public async Task A_broken_file_fails_the_awaitable_load_too()
    {
        // The header is sound and only a field value is wrong: an array can't become a float.
        _folder.Write("Broken.json", Asset("TestCarData", "aa3c9a1b2d4e5f60718293a4b5c6d7e8", ["data"], """{ "Speed": [] }"""));
        var store = CreateStore();

        var e = await Assert.ThrowsAsync<AssetLoadException>(() => store.LoadAllAsync<TestCarData>(["data"]));

        Assert.Equal("fields.Speed", e.Field);
    }

    [Fact]
    public void A_mended_file_loads_after_a_failure()
    {
        var path = _folder.Write("Later.json", Asset("TestCarData", "aa3c9a1b2d4e5f60718293a4b5c6d7e8", ["data"], """{ "Speed": "x" }"""));
        var store = CreateStore();
        Assert.Throws<AssetLoadException>(() => store.Load<TestCarData>("aa3c9a1b2d4e5f60718293a4b5c6d7e8"));

        // The same store is used after the file is mended, so a failed load must not be
        // remembered; the next call has to read the file again.
        File.WriteAllText(path, Asset("TestCarData", "aa3c9a1b2d4e5f60718293a4b5c6d7e8", ["data"], """{ "Speed": 2 }"""));

        Assert.Equal(2f, store.Load<TestCarData>("aa3c9a1b2d4e5f60718293a4b5c6d7e8")!.Speed);
    }

    [Fact]
    public async Task Inline_awaitable_loads_are_finished_when_they_return_broken_index_included()
    {
        var store = CreateStore();
        // Inline work runs on the calling thread, so each task is already complete when the call
        // returns. The check below therefore comes before any await.
        store.Work = BackgroundWork.Inline;

        var car = store.LoadAsync<TestCarData>(CarKey);
        var all = store.LoadAllAsync<TestCarData>(["data"]);
        var locations = store.FindLocationsAsync(typeof(TestTrackData), ["data"]);

        Assert.True(car.IsCompletedSuccessfully && all.IsCompletedSuccessfully && locations.IsCompletedSuccessfully);
        Assert.Same(await car, store.Load<TestCarData>(CarKey));

        _folder.Write("Broken.json", "{");
        // A new store is built so that its first read of the folder meets the broken file.
        var broken = CreateStore();
        broken.Work = BackgroundWork.Inline;
        var failed = broken.LoadAsync<TestCarData>(CarKey);
        // The failure has to arrive in the returned task and not be thrown by the call itself.
        // Task.Exception wraps it in an AggregateException, hence the InnerException below.
        Assert.True(failed.IsFaulted);
        Assert.IsType<AssetLoadException>(failed.Exception!.InnerException);
    }

    [Fact]
    public async Task A_cancelled_awaitable_load_ends_with_cancellation_and_loads_nothing()
    {
        var store = CreateStore();
        using var cts = new CancellationTokenSource();
        // Cancelled before the load starts, so the outcome does not depend on timing.
        await cts.CancelAsync();

        // ThrowsAnyAsync also accepts subclasses, such as the TaskCanceledException that a
        // cancelled task usually throws.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => store.LoadAsync<TestCarData>(CarKey, cts.Token));
        // The cancelled call must leave the key usable: a blocking load still succeeds and hands
        // over the header once.
        Assert.Equal(1, store.Load<TestCarData>(CarKey)!.HeaderCalls);
    }

    [Fact]
    public void Check_reports_every_broken_file()
    {
        _folder.Write("A.json", "{");
        // This file has a valid header and an unknown field, so Check must read the fields as well
        // as the header. It returns its findings as a list and does not stop at the first.
        _folder.Write("B.json", Asset("TestCarData", "bb3c9a1b2d4e5f60718293a4b5c6d7e8", ["data"], """{ "Nope": 1 }"""));
        var store = CreateStore();

        var problems = store.Check();

        Assert.Equal(new[] { "A.json", "B.json" }, problems.Select(p => Path.GetFileName(p.FilePath)));
        Assert.Equal("fields.Nope", problems[1].Field);
    }

    [Fact]
    public void A_folder_added_later_is_indexed_and_loaded_assets_stay()
    {
        var store = CreateStore();
        // Loaded before the folder is added, so the last assertion can show that the instance
        // outlives the new indexing.
        var car = store.Load<TestCarData>(CarKey);
        using var extra = new TempFolder();
        extra.Write("Extra.json", Asset("TestTrackData", "cc3c9a1b2d4e5f60718293a4b5c6d7e8", ["data"], "{}"));

        store.AddFolder(extra.Path);

        Assert.NotNull(store.Load<TestTrackData>("cc3c9a1b2d4e5f60718293a4b5c6d7e8"));
        Assert.Same(car, store.Load<TestCarData>(CarKey));
    }

    /// <summary>
    /// In this raw string only doubled braces insert a value; single ones are literal JSON. The
    /// fields text goes in as given, which lets callers pass wrong types or unknown names.
    /// </summary>
    internal static string Asset(string type, string key, string[] labels, string fields, bool enabled = true) =>
        $$"""{ "type": "{{type}}", "id": "{{key}}", "enabled": {{(enabled ? "true" : "false")}}, "labels": [{{string.Join(", ", labels.Select(l => $"\"{l}\""))}}], "fields": {{fields}} }""";

    private FileAssetStore CreateStore()
    {
        var types = new AssetTypeRegistry();
        // Takes in the car classes only, so TestTrackData, which does not derive from TestCarData,
        // is registered separately on the next line.
        types.RegisterAssembly(typeof(TestCarData).Assembly, typeof(TestCarData));
        types.Register<TestTrackData>();
        return new FileAssetStore(types, [_folder.Path], [new TestTagConverter()]);
    }
}
