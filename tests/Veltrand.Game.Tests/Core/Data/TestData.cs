using Veltrand.Core.Data;
using Veltrand.Engine.Assets;

namespace Veltrand.Game.Tests.Core.Data;

public class FruitData : DataObject
{
    public float Sweetness;
}

public sealed class AppleData : FruitData
{
}

public sealed class PearData : FruitData
{
}

public sealed class WeatherSettings : SingletonDataObject<WeatherSettings>
{
    public float Rain;
}

public sealed class SoundLevels : SingletonDataObject<SoundLevels>
{
}

/// <summary>Makes assets as the store does: fields first, then the header.</summary>
public static class TestAssets
{
    public static T Make<T>(string name, string key, bool enabled = true, params string[] labels)
        where T : DataObject, new() => Loaded(new T(), name, key, enabled, labels);

    /// <summary>Gives <paramref name="asset"/> the header the store gives an asset read from "name.json".</summary>
    public static T Loaded<T>(T asset, string name, string key, bool enabled, string[] labels)
        where T : DataObject
    {
        ((IAssetHeaderReceiver)asset).OnAssetLoaded(new AssetHeader(key, typeof(T).Name, name, enabled, labels, name + ".json"));
        return asset;
    }
}
