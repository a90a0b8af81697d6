/*
 * Fixes the rounding rules for turning seconds into a TimeSpan and for scaling one, with a tick
 * being 100 ns.
 */
using Veltrand.Core;

namespace Veltrand.Game.Tests.Core;

public class DurationsTests
{
    /// <summary>
    /// One sixtieth of a second is 16.67 ms, which rounds to 17 ms or 170,000 ticks.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60.0, 170_000L)]
    [InlineData(0.0005, 10_000L)]
    [InlineData(0.00049, 0L)]
    [InlineData(-0.0005, -10_000L)]
    [InlineData(-0.00049, 0L)]
    [InlineData(2.5, 25_000_000L)]
    public void Seconds_round_to_whole_milliseconds_halves_away_from_zero(double seconds, long ticks)
    {
        Assert.Equal(ticks, Durations.FromSeconds(seconds).Ticks);
    }

    [Fact]
    public void NaN_and_overflow_are_errors()
    {
        Assert.Throws<ArgumentException>(() => Durations.FromSeconds(double.NaN));
        Assert.Throws<OverflowException>(() => Durations.FromSeconds(1e20));
    }

    /// <summary>
    /// Half of 5 ticks is 2.5 and goes to 2, while half of 7 is 3.5 and goes to 4.
    /// </summary>
    [Theory]
    [InlineData(5L, 0.5, 2L)]
    [InlineData(7L, 0.5, 4L)]
    [InlineData(170_000L, 1.5, 255_000L)]
    public void Scaling_rounds_to_the_nearest_tick_halves_to_even(long ticks, double factor, long expected)
    {
        Assert.Equal(expected, Durations.Scale(TimeSpan.FromTicks(ticks), factor).Ticks);
    }
}
