namespace Veltrand.Core;

/// <summary>A float range with a random draw.</summary>
public struct FloatMinMax
{
    public float Min;
    public float Max;

    public FloatMinMax(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public readonly float Range => Max - Min;

    /// <summary>Min + (Max − Min)·u from one draw u in [0, 1); advances <paramref name="random"/> once.</summary>
    public readonly float NextRandom(ref XorShiftRandom random) => Min + ((Max - Min) * random.NextFloat());

    public override readonly string ToString() => $"[{Min}, {Max}]";
}
