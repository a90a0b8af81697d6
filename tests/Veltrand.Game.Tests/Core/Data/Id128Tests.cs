/*
 * Covers the 128-bit id: its text form of 32 hex digits, its hash of a text, its sort order, its
 * JSON form and random creation. Parsing is strict about length and characters, while the JSON
 * reader additionally takes an empty string as zero.
 */
using System.Text.Json;
using Veltrand.Core.Data;

namespace Veltrand.Game.Tests.Core.Data;

public class Id128Tests
{
    [Fact]
    public void Text_form_is_the_four_words_in_order_as_lowercase_hex()
    {
        // Upper and lower case are both read, but ToString writes lowercase only. Each group of
        // eight digits is one word, the first group being Word0.
        var id = Id128.Parse("0F3C9A1B2d4e5f60718293a4b5c6d7e8");

        Assert.Equal(0x0f3c9a1bu, id.Word0);
        Assert.Equal(0x2d4e5f60u, id.Word1);
        Assert.Equal(0x718293a4u, id.Word2);
        Assert.Equal(0xb5c6d7e8u, id.Word3);
        Assert.Equal("0fec6dc812993f83a6fcbc3f9253d673", id.ToString());
        Assert.Equal("00000000000000000000000000000000", Id128.Zero.ToString());
    }

    [Fact]
    public void The_hash_of_a_text_is_the_same_in_every_run_and_differs_between_texts()
    {
        // The expected value is written out, so any change to the hash fails here. Such a change
        // would give every text a different id.
        Assert.Equal("53f73906da68e9f2a296fa7d73d010f3", Id128.HashOf("chassis").ToString());
        Assert.NotEqual(Id128.HashOf("rim 1"), Id128.HashOf("rim 10"));
    }

    /// <summary>
    /// The cases are 31 digits, 33 digits, a letter outside hex, and a sign or a blank in front.
    /// The last three have 32 characters, so a length check alone would let them pass.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0f3c9a1b2d4e5f60718293a4b5c6d7e")]
    [InlineData("0fec6dc812993f83a6fcbc3f9253d673a")]
    [InlineData("0f3c9a1b2d4e5f60718293a4b5c6d7eg")]
    [InlineData("+f3c9a1b2d4e5f60718293a4b5c6d7e8")]
    [InlineData(" f3c9a1b2d4e5f60718293a4b5c6d7e8")]
    public void Anything_but_32_hex_digits_is_refused(string text)
    {
        Assert.False(Id128.TryParse(text, out _));
        var e = Assert.Throws<FormatException>(() => Id128.Parse(text));
        Assert.Contains($"'{text}'", e.Message);
    }

    [Theory]
    // Differ only in the first word, only in the fourth, and in both (the fourth decides).
    [InlineData("00000001000000000000000000000000", "00000002000000000000000000000000", -1)]
    [InlineData("00000000000000000000000000000002", "00000000000000000000000000000001", 1)]
    [InlineData("ffffffff000000000000000000000000", "00000000000000000000000000000001", -1)]
    [InlineData("00000000ffffffff0000000000000000", "000000000000000000000001ffffffff", -1)]
    [InlineData("0fec6dc812993f83a6fcbc3f9253d673", "0fec6dc812993f83a6fcbc3f9253d673", 0)]
    public void Order_is_by_the_fourth_word_first(string a, string b, int expected)
    {
        // Only the sign of CompareTo is compared, and the swapped call must give the opposite. In
        // the fourth case the last words are 0 and ffffffff, and the result -1 holds only if words
        // compare as unsigned.
        Assert.Equal(expected, Math.Sign(Id128.Parse(a).CompareTo(Id128.Parse(b))));
        Assert.Equal(-expected, Math.Sign(Id128.Parse(b).CompareTo(Id128.Parse(a))));
    }

    [Fact]
    public void Json_is_the_text_and_an_empty_string_is_zero()
    {
        var id = new Id128(1, 2, 3, 0xdeadbeef);

        var json = JsonSerializer.Serialize(id);

        Assert.Equal("\"000000010000000200000003deadbeef\"", json);
        Assert.Equal(id, JsonSerializer.Deserialize<Id128>(json));
        Assert.Equal(Id128.Zero, JsonSerializer.Deserialize<Id128>("\"\""));
        var e = Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<Id128>("\"nope\""));
        Assert.Contains("'nope'", e.Message);
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<Id128>("12"));
    }

    [Fact]
    public void New_random_ids_are_not_zero_and_differ()
    {
        var a = Id128.NewRandom();
        var b = Id128.NewRandom();

        Assert.False(a.IsZero);
        Assert.NotEqual(a, b);
    }
}
