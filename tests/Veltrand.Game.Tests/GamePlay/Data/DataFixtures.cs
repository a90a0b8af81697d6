using Veltrand.Core.Data;
using Veltrand.Engine.Application;
using Veltrand.Game.Tests.Core.Data;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Game.Tests.GamePlay.Data;

/// <summary>Tests that set the static design-data store run alone, after the parallel ones.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DataBaseCollection
{
    public const string Name = "design-data store";
}

/// <summary>Builds design data in code: objects with an id and a name, as the store would give them.</summary>
internal static class DataFixtures
{
    public static string ContentData =>
        Path.Combine(DataFolders.FindContentFolder(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder"), "data");

    public static T Make<T>(string name, Action<T>? init = null)
        where T : DataObject, new()
    {
        var asset = new T();
        init?.Invoke(asset);
        return TestAssets.Loaded(asset, name, Id128.NewRandom().ToString(), enabled: true, ["data", "start"]);
    }

    /// <summary>Points the design-data store at the shipped starter set and preloads its singletons.</summary>
    public static void UseStarterData() => UseStore(DesignDataStore.Create(ContentData));

    /// <summary>As <see cref="UseStarterData"/>, with a layer on top for assets made in code.</summary>
    public static FixtureStore UseStarterDataWithFixtures()
    {
        var store = new FixtureStore(DesignDataStore.Create(ContentData));
        UseStore(store);
        return store;
    }

    private static void UseStore(Veltrand.Engine.Assets.IAssetStore store)
    {
        DataBase.ResetForTests(store);
        ResetSingletonCaches();
        DataBase.PreloadSingletons().GetAwaiter().GetResult();
        DataBaseEx.EnsureRegistered();
        DataBaseEx.CustomCarUnits.Clear();
    }

    private static void ResetSingletonCaches()
    {
        SingletonDataObject<PropSettings>.ResetInstanceCache();
        SingletonDataObject<SkillsSettings>.ResetInstanceCache();
        SingletonDataObject<CarBuilderSettings>.ResetInstanceCache();
        SingletonDataObject<GameSettings>.ResetInstanceCache();
    }
}
