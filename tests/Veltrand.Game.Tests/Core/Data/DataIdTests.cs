/*
 * Pins down the reference type DataId: equality, conversion from an asset, and its text and JSON
 * forms. The text form is "name: id", where the name is only a label and the id decides identity.
 * Parse and the JSON reader treat text without a colon differently, so each has its own table of
 * cases. No store is set up, since the tests work on assets made in code or on ids that are never
 * resolved.
 */
using System.Text.Json;
using Veltrand.Core.Data;

namespace Veltrand.Game.Tests.Core.Data;

public class DataIdTests
{
    private const string Key = "0f3c9a1b2d4e5f60718293a4b5c6d7e8";

    /// <summary>
    /// Fruit is a public field, which System.Text.Json skips by default, so the tests pass
    /// IncludeFields.
    /// </summary>
    private sealed class Holder
    {
        public DataId<FruitData> Fruit;
    }

    [Fact]
    public void Same_id_with_different_names_is_equal()
    {
        var a = new DataId<FruitData>("Apple", Id128.Parse(Key));
        var b = new DataId<FruitData>("Renamed", Id128.Parse(Key));

        Assert.True(a == b);
        // Equal ids must also hash alike, or a renamed asset would be lost as a dictionary key.
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.NotEqual(a, DataId<FruitData>.FromGuid(new Id128(1, 0, 0, 0)));
    }

    [Fact]
    public void Made_from_an_asset_it_takes_its_id_and_name_and_keeps_it()
    {
        var apple = TestAssets.Make<AppleData>("Apple", Key);

        DataId<FruitData> id = apple;

        Assert.Equal(apple.Guid, id.Guid);
        Assert.Equal("Apple", id.Id);
        Assert.Same(apple, id.Asset);
        Assert.True(id);
    }

    [Fact]
    public void Made_from_no_asset_it_is_null_and_false()
    {
        var destroyed = TestAssets.Make<AppleData>("Gone", Key);
        destroyed.Destroy();
        // The reference is not null, but a destroyed asset must give the same null id as a missing
        // one.
        Assert.True(new DataId<FruitData>(destroyed).IsNull);
        DataId<FruitData> id = (FruitData?)null;

        Assert.True(id.IsNull);
        Assert.False(id);
        Assert.Equal(string.Empty, id.Id);
        Assert.Equal(string.Empty, id.ToString());
    }

    [Fact]
    public void Made_from_an_asset_without_id_it_throws_naming_the_asset()
    {
        var unnamed = new AppleData { Name = "Loose" };

        var e = Assert.Throws<InvalidOperationException>(() => new DataId<FruitData>(unnamed));

        Assert.Equal("Guid is not set for data object 'Loose'", e.Message);
    }

    /// <summary>
    /// Without a colon the result is the null id, even if the text is a valid id by itself. Blanks
    /// around the id are trimmed.
    /// </summary>
    [Theory]
    [InlineData("Apple: " + Key, "Apple", Key)]
    [InlineData("Apple:" + Key + "  ", "Apple", Key)]
    [InlineData(": " + Key, "", Key)]
    [InlineData(Key, "", null)]
    [InlineData("", "", null)]
    public void Parse_splits_at_the_first_colon(string text, string name, string? key)
    {
        var id = DataId<FruitData>.Parse(text);

        Assert.Equal(key is null ? Id128.Zero : Id128.Parse(key), id.Guid);
        Assert.Equal(key is null ? string.Empty : name, id.Id);
    }

    /// <summary>
    /// The first colon splits "Odd: name: ..." so that "name: ..." is left as the id, which is not
    /// 32 hex digits.
    /// </summary>
    [Theory]
    [InlineData("Odd: name: " + Key)]
    [InlineData("Apple: ")]
    [InlineData("Apple: 1234")]
    public void Parse_refuses_a_bad_id_after_the_colon(string text)
    {
        Assert.Throws<FormatException>(() => DataId<FruitData>.Parse(text));
    }

    [Fact]
    public void ToString_and_Parse_round_trip()
    {
        var id = new DataId<FruitData>("Apple", Id128.Parse(Key));

        Assert.Equal("Apple: " + Key, id.ToString());
        var back = DataId<FruitData>.Parse(id.ToString());
        Assert.Equal(id, back);
        Assert.Equal("Apple", back.Id);
    }

    /// <summary>
    /// Unlike Parse, the JSON reader accepts a bare id and gives it an empty name.
    /// </summary>
    [Theory]
    [InlineData("\"Apple: " + Key + "\"", "Apple", Key)]
    [InlineData("\"" + Key + "\"", "", Key)]
    [InlineData("\"\"", "", null)]
    [InlineData("null", "", null)]
    public void Json_reads_the_text_form_a_bare_id_or_empty(string json, string name, string? key)
    {
        var holder = JsonSerializer.Deserialize<Holder>($"{{\"Fruit\": {json}}}", new JsonSerializerOptions { IncludeFields = true })!;

        Assert.Equal(key is null ? Id128.Zero : Id128.Parse(key), holder.Fruit.Guid);
        Assert.Equal(name, holder.Fruit.Id);
    }

    [Theory]
    [InlineData("\"Apple\"")]
    [InlineData("\"Apple: 123\"")]
    [InlineData("42")]
    public void Json_refuses_a_broken_reference(string json)
    {
        var e = Assert.Throws<JsonException>(() =>
            JsonSerializer.Deserialize<Holder>($"{{\"Fruit\": {json}}}", new JsonSerializerOptions { IncludeFields = true }));

        // The message must name the referenced class, so that a broken reference can be traced in
        // the data.
        Assert.Contains(nameof(FruitData), e.Message);
    }

    [Fact]
    public void Json_writes_the_text_form()
    {
        var options = new JsonSerializerOptions { IncludeFields = true };

        Assert.Equal($"{{\"Fruit\":\"Apple: {Key}\"}}", JsonSerializer.Serialize(new Holder { Fruit = new("Apple", Id128.Parse(Key)) }, options));
        // A null id is written as an empty string, not as JSON null; the reader accepts both.
        Assert.Equal("{\"Fruit\":\"\"}", JsonSerializer.Serialize(new Holder(), options));
    }
}
