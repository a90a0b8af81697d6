using System.Text;
using Veltrand.Ecs.Blobs;

namespace Veltrand.Game.Tests.Ecs.Blobs;

public class FixedTextTests
{
    [Theory]
    [InlineData(null, 32, "")]
    [InlineData("", 32, "")]
    [InlineData("front", 32, "front")]
    [InlineData("abcdef", 6, "abcd")]
    [InlineData("ab€", 6, "ab")] // € is three bytes: it does not fit in the two left, and is not cut
    [InlineData("a😀", 6, "a")] // a surrogate pair stays whole
    [InlineData("a😀", 7, "a😀")]
    public void Fit_cuts_to_the_field_bytes_on_a_character_boundary(string? text, int fieldBytes, string expected)
    {
        var fitted = FixedText.Fit(text, fieldBytes);
        Assert.Equal(expected, fitted);
        Assert.True(Encoding.UTF8.GetByteCount(fitted) <= fieldBytes - FixedText.LengthPrefixBytes);
    }
}
