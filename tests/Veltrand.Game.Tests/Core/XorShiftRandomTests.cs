/*
 * Pins the exact output of the random generator, so that a seed keeps giving the same sequence. A
 * draw uses the current state and then steps it, while the constructor steps the seed once
 * beforehand. FromState takes a state as it is, which lets the float test choose the bits to be
 * drawn.
 */
using Veltrand.Core;

namespace Veltrand.Game.Tests.Core;

public class XorShiftRandomTests
{
    [Fact]
    public void Seed_one_gives_the_known_xorshift_sequence()
    {
        var random = new XorShiftRandom(1);

        // Marsaglia's 32-bit xorshift (13, 17, 5) from state 1.
        Assert.Equal(270369u, random.NextUInt());
        Assert.Equal(67634689u, random.NextUInt());
        Assert.Equal(2647435461u, random.NextUInt());
        // The state is already one step ahead of the last number returned; it is what the next
        // draw would give.
        Assert.Equal(307599695u, random.State);
    }

    /// <summary>
    /// Dropping the low 9 bits leaves 23, which are divided by 8388608 (2 to the 23rd). The largest
    /// state gives 8388607 / 8388608, so 1 is never reached, and 0x80000000 gives 4194304 /
    /// 8388608, or 0.5.
    /// </summary>
    [Theory]
    [InlineData(0u, 0f)]
    [InlineData(uint.MaxValue, 8388607f / 8388608f)]
    [InlineData(0x80000000u, 0.5f)]
    public void Float_draw_uses_the_top_23_bits_and_stays_below_one(uint state, float expected)
    {
        var random = XorShiftRandom.FromState(state);

        var u = random.NextFloat();

        Assert.Equal(expected, u);
        Assert.True(u < 1f);
        Assert.Equal(XorShiftRandom.Step(state), random.State);
    }

    /// <summary>
    /// Shifts and xors of zero stay zero, so the generator cannot leave this state.
    /// </summary>
    [Fact]
    public void A_zero_state_only_ever_gives_zero()
    {
        var random = new XorShiftRandom(0);

        Assert.Equal(0u, random.NextUInt());
        Assert.Equal(0u, random.State);
    }

    [Fact]
    public void Int_draws_stay_in_their_half_open_range_and_reach_both_ends()
    {
        var random = new XorShiftRandom(12345);
        var seen = new HashSet<int>();

        for (var i = 0; i < 1000; i++)
        {
            var value = random.NextInt(-2, 3);
            Assert.InRange(value, -2, 2);
            seen.Add(value);
        }

        // The range from -2 up to but excluding 3 holds five values, and the fixed seed makes the
        // outcome repeatable. An empty range, as below, returns its lower bound.
        Assert.Equal(5, seen.Count);
        Assert.Equal(7, random.NextInt(7, 7));
    }
}
