/*
 * Pins down the RaceTime value: seconds rounded to whole milliseconds on creation, with
 * arithmetic, ordering and formatting built on that.
 */
using System.Globalization;
using Veltrand.GamePlay.Services;

namespace Veltrand.Game.Tests.GamePlay.Services;

public sealed class RaceTimeTests
{
    /// <summary>
    /// 2.0625 s is 2062.5 ms and goes up to 2063, while -0.5 ms goes to -1, so halves move away
    /// from zero on both sides.
    /// </summary>
    [Theory]
    [InlineData(2.0625, 2063)]
    [InlineData(2.0624, 2062)]
    [InlineData(-0.0005, -1)]
    [InlineData(0, 0)]
    public void Reads_in_whole_milliseconds_halves_away_from_zero(double seconds, long milliseconds) =>
        Assert.Equal(TimeSpan.FromMilliseconds(milliseconds), RaceTime.FromSeconds(seconds).Time);

    [Fact]
    public void Sums_and_differences_pass_through_the_rounding()
    {
        // The operands are rounded before the subtraction: 1000 ms - 501 ms = 499 ms. Subtracting
        // the raw seconds would give 499.8 ms, which rounds to 500.
        var a = RaceTime.FromSeconds(1.0004);
        var b = RaceTime.FromSeconds(0.5006);
        Assert.Equal(TimeSpan.FromMilliseconds(499), a - b);
        Assert.Equal(TimeSpan.FromMilliseconds(1250), (a + TimeSpan.FromMilliseconds(250)).Time);
    }

    [Fact]
    public void Orders_by_seconds_with_not_a_number_first_and_null_below()
    {
        // NaN needs a fixed place for sorting to be consistent, and it ranks below even a negative
        // time. Null ranks below a real time, and an object of another type throws.
        var nan = RaceTime.FromSeconds(double.NaN);
        Assert.True(nan.CompareTo(RaceTime.FromSeconds(-5)) < 0);
        Assert.Equal(1, RaceTime.FromSeconds(3).CompareTo(null));
        Assert.True(RaceTime.FromSeconds(1) < RaceTime.FromSeconds(2));
        var error = Assert.Throws<ArgumentException>(() => RaceTime.FromSeconds(1).CompareTo("1"));
        Assert.StartsWith("Object must be of type RaceTime", error.Message);
    }

    [Fact]
    public void Formats_as_a_time_span() =>
        Assert.Equal("01:02.345", RaceTime.FromSeconds(62.345).ToString(@"mm\:ss\.fff", CultureInfo.InvariantCulture));
}
