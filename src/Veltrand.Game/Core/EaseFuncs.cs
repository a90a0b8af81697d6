namespace Veltrand.Core;

/// <summary>Easing curves on [0, 1]; the input is clamped first and NaN counts as 1.</summary>
public static class EaseFuncs
{
    public static float InCubic(float x)
    {
        x = Clamp01(x);
        return x * x * x;
    }

    public static float OutCubic(float x) => 1f - (float)Math.Pow(1f - Clamp01(x), 3.0);

    /// <summary>0 at x ≤ 0, else 2^(10x − 10): a tiny positive x gives about 2^−10, not 0.</summary>
    public static float InExpo(float x)
    {
        x = Clamp01(x);
        return x <= 0f ? 0f : (float)Math.Pow(2.0, (10.0 * x) - 10.0);
    }

    private static float Clamp01(float x) => float.IsNaN(x) ? 1f : Math.Clamp(x, 0f, 1f);
}
