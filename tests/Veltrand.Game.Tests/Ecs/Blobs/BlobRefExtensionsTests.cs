/*
 * Checks how references to baked blobs are made, either from an asset, from a typed asset id, or
 * from scene JSON. A reference carries a Guid and a readable Name, and the name is held in a text
 * of limited size. Sample supplies an asset with a known id, so the expected Guid can be written
 * down.
 */
using Veltrand.Core.Data;
using Veltrand.Ecs.Blobs;

namespace Veltrand.Game.Tests.Ecs.Blobs;

public class BlobRefExtensionsTests
{
    private static readonly Id128 Id = Id128.Parse("0f3c9a1b2d4e5f60718293a4b5c6d7e8");

    [Fact]
    public void A_missing_asset_or_a_null_id_gives_the_null_reference()
    {
        // Covers both ways of having nothing to point at: a null asset, and an id that was never
        // set.
        foreach (var reference in new[] { ((SampleData?)null).ToBlobRef<TireBlob>(), default(DataId<SampleData>).ToBlobRef<TireBlob, SampleData>() })
        {
            Assert.True(reference.IsNull);
            // A reference converts to bool, and a null one must read as false.
            Assert.False(reference);
            Assert.True(reference.Guid.IsZero);
            Assert.Equal(string.Empty, reference.Name);
        }
    }

    [Fact]
    public void An_asset_gives_its_id_and_a_name_naming_the_asset_and_its_type()
    {
        var asset = Sample("street tire");

        var fromAsset = asset.ToBlobRef<TireBlob>();
        var fromId = new DataId<SampleData>(asset).ToBlobRef<TireBlob, SampleData>();

        // Going through a DataId must give the same Guid and Name as using the asset directly.
        foreach (var reference in new[] { fromAsset, fromId })
        {
            Assert.Equal(Id, reference.Guid);
            Assert.Equal("Blob: street tire: " + typeof(SampleData).FullName, reference.Name);
            Assert.True(reference);
        }
    }

    [Fact]
    public void A_long_name_is_cut_to_the_fixed_text()
    {
        // The 300 characters exceed the space for the name, which is NameBytes less the length
        // prefix. The text is plain ASCII, one byte per character, so Length can be compared with
        // a byte count.
        var reference = Sample(new string('x', 300)).ToBlobRef<TireBlob>();
        Assert.Equal(BlobRef<TireBlob>.NameBytes - FixedText.LengthPrefixBytes, reference.Name.Length);
        Assert.StartsWith("Blob: xxx", reference.Name);
    }

    [Fact]
    public void A_reference_reads_from_the_json_of_a_scene_file()
    {
        // Disallow makes an unmatched JSON property throw, so Guid and Name must both exist as
        // members under exactly these names.
        var options = new System.Text.Json.JsonSerializerOptions { IncludeFields = true, UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow };

        var reference = System.Text.Json.JsonSerializer.Deserialize<BlobRef<TireBlob>>("""{ "Guid": "0f3c9a1b2d4e5f60718293a4b5c6d7e8", "Name": "street" }""", options);

        Assert.Equal((Id, "street"), (reference.Guid, reference.Name));
    }

    private static SampleData Sample(string name)
    {
        var asset = new SampleData { Name = name };
        asset.SetGuid(Id);
        return asset;
    }

    private sealed class SampleData : DataObject
    {
    }
}
