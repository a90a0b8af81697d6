using System.Text.Json.Serialization;
using Veltrand.Core.Data;
using Veltrand.Engine.Assets;

namespace Veltrand.GamePlay.Data;

/// <summary>The asset store of the design data: every data-asset class of the game, over folders of asset files.</summary>
public static class DesignDataStore
{
    /// <summary>Every concrete <see cref="DataObject"/> class of the game, by short name.</summary>
    public static AssetTypeRegistry CreateTypeRegistry()
    {
        var registry = new AssetTypeRegistry();
        registry.RegisterAssembly(typeof(DesignDataStore).Assembly, typeof(DataObject));
        return registry;
    }

    /// <summary>
    /// Converters the design data needs beyond the ones its types name themselves (ids, references and
    /// enumerations carry their own); vectors are objects of their fields ("X", "Y", "Z", "W").
    /// </summary>
    public static IReadOnlyList<JsonConverter> Converters { get; } = [];

    public static FileAssetStore Create(AssetTypeRegistry types, params string[] folders) => new(types, folders, Converters);

    public static FileAssetStore Create(params string[] folders) => Create(CreateTypeRegistry(), folders);
}
