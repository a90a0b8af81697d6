namespace Veltrand.Core;

/// <summary>
/// The game's seedable random generator: xorshift with shifts 13, 17, 5 on one unsigned 32-bit state.
/// Everything the simulation draws at random comes from one of these, so a race replays from its seed.
/// </summary>
/// <remarks>
/// A mutable value: pass it by <c>ref</c> (or keep it in a component and write it back) so the advanced
/// state is not lost on a copy. A draw returns the current state and then advances it once.
/// A zero state stays zero for ever (every draw gives 0); seeding code picks a non-zero seed.
/// Allocates nothing.
/// </remarks>
public struct XorShiftRandom : IEquatable<XorShiftRandom>
{
    private const float FloatUnit = 1f / (1 << 23);
    private const double DoubleUnit = 1.0 / 4294967296.0;

    /// <summary>Seeds the generator: the state is <paramref name="seed"/> advanced once.</summary>
    public XorShiftRandom(uint seed)
    {
        State = Step(seed);
    }

    /// <summary>The raw state; store and restore it to continue a sequence.</summary>
    public uint State { get; set; }

    /// <summary>A generator holding exactly this state (no extra step).</summary>
    public static XorShiftRandom FromState(uint state) => new() { State = state };

    /// <summary>One xorshift step: state ^= state &lt;&lt; 13; state ^= state &gt;&gt; 17; state ^= state &lt;&lt; 5.</summary>
    public static uint Step(uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }

    /// <summary>The current state as a number, then one step.</summary>
    public uint NextUInt()
    {
        var value = State;
        State = Step(State);
        return value;
    }

    /// <summary>One draw, uniform in [0, 1) with 23 bits: the top 23 bits of the state over 2^23.</summary>
    public float NextFloat() => (NextUInt() >> 9) * FloatUnit;

    /// <summary>One draw, uniform in [min, max) (min + (max − min) × u).</summary>
    public float NextFloat(float min, float max) => min + ((max - min) * NextFloat());

    /// <summary>One draw, uniform in [0, 1) with 32 bits.</summary>
    public double NextDouble() => NextUInt() * DoubleUnit;

    /// <summary>One draw, uniform in [min, max); gives min when max ≤ min.</summary>
    public int NextInt(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        var range = (ulong)(uint)(max - min);
        return (int)(min + (long)((range * NextUInt()) >> 32));
    }

    public readonly bool Equals(XorShiftRandom other) => State == other.State;

    public override readonly bool Equals(object? obj) => obj is XorShiftRandom other && Equals(other);

    public override readonly int GetHashCode() => (int)State;

    public override readonly string ToString() => $"XorShiftRandom({State})";

    public static bool operator ==(XorShiftRandom a, XorShiftRandom b) => a.Equals(b);

    public static bool operator !=(XorShiftRandom a, XorShiftRandom b) => !a.Equals(b);
}
