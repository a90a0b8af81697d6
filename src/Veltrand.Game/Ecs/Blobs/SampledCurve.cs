using System.Collections.Immutable;
using System.Numerics;

namespace Veltrand.Ecs.Blobs;

/// <summary>
/// The arithmetic of the baked curves, once for both precisions: every step runs in the curve's own precision
/// (the JIT makes a separate copy per precision, so nothing is boxed or widened).
/// </summary>
internal static class SampledCurve
{
    /// <summary>Linear interpolation between equally spaced samples at a parameter clamped to [0, 1]; NaN counts as 1, no samples give 0.</summary>
    public static T EvaluateNorm<T>(ImmutableArray<T> samples, T t)
        where T : IFloatingPointIeee754<T>
    {
        var n = samples.Length;
        if (n == 0)
        {
            return T.Zero;
        }

        if (T.IsNaN(t) || t > T.One)
        {
            t = T.One;
        }

        if (t < T.Zero)
        {
            t = T.Zero;
        }

        var a = t * T.CreateTruncating(n - 1);
        var i0 = int.CreateTruncating(T.Floor(a));
        var i1 = int.CreateTruncating(T.Ceiling(a));
        return samples[i0] + ((a - T.CreateTruncating(i0)) * (samples[i1] - samples[i0]));
    }

    /// <summary><paramref name="t"/> as a fraction of [<paramref name="min"/>, <paramref name="max"/>]; infinite or NaN when the two coincide.</summary>
    public static T Normalize<T>(T t, T min, T max)
        where T : IFloatingPointIeee754<T> => (t - min) / (max - min);

    /// <summary><paramref name="count"/> samples of <paramref name="evaluate"/> from <paramref name="minT"/> to <paramref name="maxT"/>, both included; one sample sits at <paramref name="minT"/>.</summary>
    public static ImmutableArray<T> Sample<T>(T minT, T maxT, Func<T, T> evaluate, int count)
        where T : IFloatingPointIeee754<T>
    {
        ArgumentNullException.ThrowIfNull(evaluate);
        if (count < 1)
        {
            return [];
        }

        var samples = new T[count];
        for (var i = 0; i < count; i++)
        {
            var t = count == 1 ? minT : minT + (T.CreateTruncating(i) / T.CreateTruncating(count - 1) * (maxT - minT));
            samples[i] = evaluate(t);
        }

        return ImmutableArray.Create(samples);
    }
}
