/*
 * Runs DataBase against a real FileAssetStore, first on JSON files written to a temporary folder
 * and then on the shipped content. Write creates one asset file, Store registers the test types
 * over the folder, and ResetForTests installs the store before any query. DataBase and the
 * singleton cache are static, so the constructor and Dispose reset them around each test.
 */
using Veltrand.Core.Data;
using Veltrand.Engine.Application;
using Veltrand.Engine.Assets;
using Veltrand.GamePlay.Data.So;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.Core.Data;

/// <summary><c>DataBase</c> over the real file store: a small folder of asset files, and the shipped starter set.</summary>
[Collection(GamePlay.Data.DataBaseCollection.Name)]
public sealed class DataBaseFileTests : IDisposable
{
    /// <summary>
    /// The keys are 32 hex digits, the form Id128.Parse reads; the same text serves as the id in
    /// the files and inside references.
    /// </summary>
    private const string AppleKey = "0f3c9a1b2d4e5f60718293a4b5c6d7e8";
    private const string PearKey = "10000000000000000000000000000002";
    private const string LateKey = "20000000000000000000000000000003";
    private const string WeatherKey = "30000000000000000000000000000004";

    private readonly TempFolder _folder = new();

    public DataBaseFileTests()
    {
        // The cached instance is static and survives between tests, so a stale one could hide what
        // this test's store loads.
        SingletonDataObject<WeatherSettings>.ResetInstanceCache();
    }

    public void Dispose()
    {
        // The store is detached before the folder is deleted, so DataBase is not left pointing at
        // files that are gone.
        DataBase.ResetForTests(null);
        SingletonDataObject<WeatherSettings>.ResetInstanceCache();
        _folder.Dispose();
    }

    [Fact]
    public async Task Assets_load_by_label_and_id_with_their_header_and_references()
    {
        Write("Apple", "AppleData", AppleKey, true, ["data", "start"], """{ "Sweetness": 2.5 }""");
        Write("Pear", "PearData", PearKey, false, ["data", "start"], """{ "Sweetness": 1 }""");
        // Without the "start" label this asset stays out of the label queries until
        // SetFullDataDownloaded is called.
        Write("LateApple", "AppleData", LateKey, true, ["data"], """{ "Sweetness": 4 }""");
        Write("WeatherSettings", "WeatherSettings", WeatherKey, true, ["data", "start"], """{ "Rain": 0.25 }""");
        // References come in three forms: a name and key, a bare key, and an empty string that
        // reads as a null reference.
        Write("Basket", "BasketData", "40000000000000000000000000000005", true, ["data", "start"],
            $$"""{ "Favourite": "Apple: {{AppleKey}}", "Spare": "{{LateKey}}", "Missing": "" }""");
        DataBase.ResetForTests(Store());

        var starters = DataBase.GetAllData<FruitData>();
        await DataBase.PreloadSingletons();
        var basket = Assert.Single(DataBase.GetAllData<BasketData>());

        // Only Apple remains of the three fruits: Pear is disabled and LateApple lacks the "start"
        // label.
        var apple = Assert.Single(starters);
        Assert.Equal("Apple", apple.Name);
        Assert.Equal(Id128.Parse(AppleKey), apple.Guid);
        Assert.Equal(2.5f, apple.Sweetness);
        Assert.Equal(0.25f, WeatherSettings.Instance!.Rain);
        Assert.Same(apple, basket.Favourite.Asset);
        // A reference resolves by id, so it reaches LateApple although the label query above did
        // not return it.
        Assert.Equal("LateApple", basket.Spare.Asset!.Name);
        Assert.True(basket.Missing.IsNull);
        // Disabling hides an asset from GetAllData only; a lookup by id still returns it.
        Assert.False(DataBase.GetData(DataId<PearData>.FromGuid(Id128.Parse(PearKey)))!.IsEnabled);

        DataBase.SetFullDataDownloaded();
        Assert.Equal(["Apple", "LateApple"], DataBase.GetAllData<AppleData>().Select(a => a.Name));
    }

    [Fact]
    public void A_broken_reference_fails_naming_the_file_and_field()
    {
        // "Apple" is a name without a key, so there is no id to resolve. The load must fail and
        // not quietly produce a null reference.
        Write("Basket", "BasketData", "40000000000000000000000000000005", true, ["data", "start"], """{ "Favourite": "Apple" }""");
        DataBase.ResetForTests(Store());

        var e = Assert.Throws<AssetLoadException>(() => DataBase.GetAllData<BasketData>());

        Assert.EndsWith("Basket.json", e.FilePath);
        Assert.Equal("fields.Favourite", e.Field);
    }

    [Fact]
    public async Task The_shipped_starter_set_loads_by_label_and_its_singletons_preload()
    {
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory);
        Assert.NotNull(content);
        var types = new AssetTypeRegistry();
        // Registers types from the assembly that holds DataObject, so that the shipped files can
        // name them in their "type" field.
        types.RegisterAssembly(typeof(DataObject).Assembly, typeof(DataObject));
        DataBase.ResetForTests(new FileAssetStore(types, [Path.Combine(content, "data")]));

        var starters = await DataBase.GetAllDataAsync<DataObject>();
        await DataBase.PreloadSingletons();

        Assert.NotEmpty(starters);
        Assert.All(starters, asset => Assert.True(asset.IsGuidValid && asset.IsEnabled, asset.ToString()));
        Assert.NotNull(DataBase.GetSingleton<GameSettings>());
    }

    private FileAssetStore Store()
    {
        var types = new AssetTypeRegistry();
        types.Register<AppleData>();
        types.Register<PearData>();
        types.Register<WeatherSettings>();
        types.Register<BasketData>();
        return new FileAssetStore(types, [_folder.Path]);
    }

    /// <summary>
    /// Writes one asset as name.json. The fields text is inserted as it stands, so it has to be a
    /// complete JSON object, while the labels are quoted here.
    /// </summary>
    private void Write(string name, string type, string key, bool enabled, string[] labels, string fields)
    {
        var labelText = string.Join(", ", labels.Select(l => $"\"{l}\""));
        // With two dollar signs, only double braces insert values; single braces are the JSON's
        // own.
        File.WriteAllText(
            Path.Combine(_folder.Path, name + ".json"),
            $$"""{ "type": "{{type}}", "id": "{{key}}", "enabled": {{(enabled ? "true" : "false")}}, "labels": [{{labelText}}], "fields": {{fields}} }""");
    }
}

/// <summary>
/// Asset with three references, whose field names must match the keys in the JSON, since a load
/// error reports them as "fields.Favourite".
/// </summary>
public sealed class BasketData : DataObject
{
    public DataId<FruitData> Favourite;
    public DataId<AppleData> Spare;
    public DataId<FruitData> Missing;
}
