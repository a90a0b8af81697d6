/*
 * Round-trips a default instance of each registered type whose namespace starts with
 * Veltrand.GamePlay through the serializer options the asset store uses, one theory case per type
 * name.
 */
using System.Text.Json;
using Veltrand.Engine.Assets;
using Veltrand.GamePlay.Data;

namespace Veltrand.Game.Tests.GamePlay.Data;

public class AssetFormatTests
{
    public static TheoryData<string> MetaGameTypes()
    {
        var data = new TheoryData<string>();
        foreach (var type in DesignDataStore.CreateTypeRegistry().Types.Where(t => t.Namespace!.StartsWith("Veltrand.GamePlay", StringComparison.Ordinal)))
        {
            data.Add(type.Name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(MetaGameTypes))]
    public void A_new_asset_writes_fields_the_store_reads_back_unchanged(string typeName)
    {
        var type = DesignDataStore.CreateTypeRegistry().Find(typeName)!;
        var options = FileAssetStore.CreateSerializerOptions(DesignDataStore.Converters);

        var written = JsonSerializer.Serialize(Activator.CreateInstance(type), type, options);
        // Compares the second text with the first instead of comparing objects, so the types need
        // no equality of their own.
        var again = JsonSerializer.Serialize(JsonSerializer.Deserialize(written, type, options), type, options);

        Assert.Equal(written, again);
    }
}
