using System.Collections.Immutable;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

/// <summary>
/// <see cref="BlobApproximatedCurve"/> in double precision: samples, bounds and all arithmetic are doubles.
/// </summary>
public sealed class BlobApproximatedCurveDouble
{
    /// <summary>A curve without samples; evaluates to 0 everywhere.</summary>
    public static readonly BlobApproximatedCurveDouble Empty = new(ImmutableArray<double>.Empty, 0d, 0d);

    public BlobApproximatedCurveDouble(ImmutableArray<double> samples, double minT, double maxT)
    {
        Samples = samples.IsDefault ? ImmutableArray<double>.Empty : samples;
        MinT = minT;
        MaxT = maxT;
    }

    public ImmutableArray<double> Samples { get; }

    public double MinT { get; }

    public double MaxT { get; }

    /// <summary>As <see cref="BlobApproximatedCurve.Approximate(KeyframeCurve, int)"/>; the authored curve itself is single precision.</summary>
    public static BlobApproximatedCurveDouble Approximate(KeyframeCurve? curve, int count) =>
        curve is null || curve.Keys.Length == 0 ? Empty : Approximate(curve.StartTime, curve.EndTime, t => curve.Evaluate((float)t), count);

    /// <summary>As <see cref="BlobApproximatedCurve.Approximate(float, float, Func{float, float}, int)"/>, with the sample index kept as a double.</summary>
    public static BlobApproximatedCurveDouble Approximate(double minT, double maxT, Func<double, double> evaluate, int count)
    {
        ArgumentNullException.ThrowIfNull(evaluate);
        if (count < 1)
        {
            return Empty;
        }

        var samples = new double[count];
        for (var i = 0; i < count; i++)
        {
            var t = count == 1 ? minT : minT + ((double)i / (count - 1) * (maxT - minT));
            samples[i] = evaluate(t);
        }

        return new BlobApproximatedCurveDouble(ImmutableArray.Create(samples), minT, maxT);
    }

    public double EvaluateNorm(double t)
    {
        var samples = Samples;
        var n = samples.Length;
        if (n == 0)
        {
            return 0d;
        }

        if (double.IsNaN(t) || t > 1d)
        {
            t = 1d;
        }

        if (t < 0d)
        {
            t = 0d;
        }

        var a = t * (n - 1);
        var i0 = (int)Math.Floor(a);
        var i1 = (int)Math.Ceiling(a);
        return samples[i0] + ((a - i0) * (samples[i1] - samples[i0]));
    }

    public double Evaluate(double t) => EvaluateNorm((t - MinT) / (MaxT - MinT));

    public double Evaluate(double t, double min, double max) => EvaluateNorm((((t - min) / (max - min)) - MinT) / (MaxT - MinT));
}
