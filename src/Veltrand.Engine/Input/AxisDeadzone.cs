namespace Veltrand.Engine.Input;

/// <summary>
/// The "AxisDeadzone(min=…, max=…)" processor: a magnitude below <see cref="Min"/> reads 0, <see cref="Min"/>..<see cref="Max"/>
/// is stretched onto 0..1 and beyond <see cref="Max"/> reads 1, keeping the sign.
/// </summary>
internal readonly record struct AxisDeadzone(float Min, float Max)
{
    public float Apply(float value)
    {
        var magnitude = MathF.Abs(value);
        if (magnitude < Min)
        {
            return 0f;
        }

        var scaled = Max > Min ? Math.Min(1f, (magnitude - Min) / (Max - Min)) : 1f;
        return MathF.CopySign(scaled, value);
    }
}
