/*
 * Covers CoolDown timers, the random ranges that create them, and MovingAverage. A timer holds two
 * remaining times that Decrement lowers together: it is cool while the first is positive, then hot
 * until the second runs out. The random tests replay the draws on a copy of the generator, which
 * fixes both the number and the order of draws.
 */
using Veltrand.Core;

namespace Veltrand.Game.Tests.Core;

public class CoolDownTests
{
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    [InlineData(4, false, true)]
    [InlineData(5, false, false)]
    [InlineData(7, false, false)]
    public void Created_two_three_is_cool_then_hot_then_neither(int seconds, bool cool, bool hot)
    {
        // The hot time is added to the cool time, so the timer is cool before 2 seconds, hot from
        // 2 up to 5, and neither from 5 on.
        var timer = CoolDown.Create(2, 3);

        for (var i = 0; i < seconds; i++)
        {
            timer.Decrement(1f);
        }

        Assert.Equal(cool, timer.IsCool);
        Assert.Equal(hot, timer.IsHot);
    }

    [Fact]
    public void A_NaN_cool_counts_as_not_cool_and_hot_while_hot_is_positive()
    {
        var timer = new CoolDown(float.NaN, 1f);

        // Comparisons with NaN are false, so the timer is never cool and only the hot time
        // decides.
        Assert.False(timer.IsCool);
        Assert.True(timer.IsHot);
        timer.Decrement(1f);
        Assert.False(timer.IsHot);
    }

    [Fact]
    public void Float_range_draws_once_from_the_generator()
    {
        var random = new XorShiftRandom(99);
        var copy = random;
        var range = new FloatMinMax(2f, 6f);

        var value = range.NextRandom(ref random);

        Assert.Equal(2f + (4f * copy.NextFloat()), value);
        // Equal states after one draw on each side prove that the range drew exactly once.
        Assert.Equal(copy, random);
        Assert.Equal(4f, range.Range);
    }

    [Fact]
    public void Cool_down_range_draws_three_times_in_order_and_measures_hot_from_the_cool_draw()
    {
        var random = new XorShiftRandom(7);
        var copy = random;
        var range = new CoolDownRange(new FloatMinMax(4f, 8f), new FloatMinMax(1f, 3f));

        var timer = range.NextRandom(ref random);

        // The first of the three draws does not affect the timer, but it must be skipped here to
        // keep the copy in step.
        _ = copy.NextFloat();
        var cool = 4f + (4f * copy.NextFloat());
        var hot = 1f + (2f * copy.NextFloat());
        Assert.Equal(cool, timer.Cool);
        Assert.Equal(cool + hot, timer.Hot);
        Assert.Equal(copy, random);
    }

    [Fact]
    public void Every_drawn_timer_gets_its_hot_window()
    {
        // A wide waiting range and a short active one: drawing the hot end from a separate waiting draw
        // used to leave many timers never hot.
        var range = new CoolDownRange(new FloatMinMax(0f, 10f), new FloatMinMax(1f, 1f));
        var random = new XorShiftRandom(2024);

        for (var i = 0; i < 200; i++)
        {
            var timer = range.NextRandom(ref random);
            // Taking off the whole cool time lands on the start of the hot window, which is 1
            // second long for each timer.
            timer.Decrement(timer.Cool);
            Assert.True(timer.IsHot, $"timer {i} ({timer}) is never hot");
        }
    }

    /// <summary>
    /// Window 3 drops the 1 and averages 2, 3 and 4 to 3. A window not yet full divides by the
    /// values present, so a lone 5 stays 5. A zero window or no values gives 0.
    /// </summary>
    [Theory]
    [InlineData(3, new float[] { 1, 2, 3, 4 }, 3f)]
    [InlineData(3, new float[] { 5 }, 5f)]
    [InlineData(0, new float[] { 1, 2 }, 0f)]
    [InlineData(2, new float[0], 0f)]
    public void Moving_average_keeps_the_last_window(int window, float[] values, float expected)
    {
        var average = new MovingAverage(window);

        foreach (var value in values)
        {
            average.AddValue(value);
        }

        Assert.Equal(expected, (float)average);
    }
}
