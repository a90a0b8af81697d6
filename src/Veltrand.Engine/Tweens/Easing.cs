/*
 * Turns raw progress into eased progress by stateless arithmetic, so the result depends only on
 * the curve and t.
 */
namespace Veltrand.Engine.Tweens;

public static class Easing
{
    /// <summary>
    /// Sets how far the Back curves leave 0..1: InBack at t = 0.5 gives 2.70158 * 0.125 - 1.70158 *
    /// 0.25, about -0.088, so callers must accept values outside that range.
    /// </summary>
    private const float Overshoot = 1.70158f;

    /// <summary>The eased progress of <paramref name="t"/> (clamped to 0..1); 0 and 1 map to themselves.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Without the clamp InQuad would turn -1 into 1; NaN still passes through.
        t = Math.Clamp(t, 0f, 1f);
        // Each InOut arm changes formula at 0.5, where its halves must meet: InOutCubic nears 4 *
        // 0.125 = 0.5 from below and starts at 1 - 1 / 2 = 0.5 above.
        return ease switch
        {
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - ((1f - t) * (1f - t)),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - MathF.Pow(1f - t, 3f),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 3f) / 2f),
            Ease.InQuart => t * t * t * t,
            Ease.OutQuart => 1f - MathF.Pow(1f - t, 4f),
            Ease.InOutQuart => t < 0.5f ? 8f * t * t * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 4f) / 2f),
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InBack => ((Overshoot + 1f) * t * t * t) - (Overshoot * t * t),
            Ease.OutBack => 1f + ((Overshoot + 1f) * MathF.Pow(t - 1f, 3f)) + (Overshoot * MathF.Pow(t - 1f, 2f)),
            Ease.InOutBack => t < 0.5f
                ? MathF.Pow(2f * t, 2f) * ((((Overshoot * 1.525f) + 1f) * 2f * t) - (Overshoot * 1.525f)) / 2f
                : ((MathF.Pow((2f * t) - 2f, 2f) * ((((Overshoot * 1.525f) + 1f) * ((t * 2f) - 2f)) + (Overshoot * 1.525f))) + 2f) / 2f,
            _ => t,
        };
    }
}
