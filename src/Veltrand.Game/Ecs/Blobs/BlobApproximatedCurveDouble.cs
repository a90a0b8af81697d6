using System.Collections.Immutable;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

/// <summary>
/// <see cref="BlobApproximatedCurve"/> in double precision: samples, bounds and all arithmetic are doubles.
/// </summary>
public sealed class BlobApproximatedCurveDouble
{
    /// <summary>A curve without samples; evaluates to 0 everywhere.</summary>
    public static readonly BlobApproximatedCurveDouble Empty = new([], 0d, 0d);

    public BlobApproximatedCurveDouble(ImmutableArray<double> samples, double minT, double maxT)
    {
        Samples = samples.IsDefault ? [] : samples;
        MinT = minT;
        MaxT = maxT;
    }

    public ImmutableArray<double> Samples { get; }

    public double MinT { get; }

    public double MaxT { get; }

    /// <summary>As <see cref="BlobApproximatedCurve.Approximate(KeyframeCurve, int)"/>; the authored curve itself is single precision.</summary>
    public static BlobApproximatedCurveDouble Approximate(KeyframeCurve? curve, int count) =>
        curve is null || curve.Keys.Length == 0 ? Empty : Approximate(curve.StartTime, curve.EndTime, t => curve.Evaluate((float)t), count);

    /// <summary>As <see cref="BlobApproximatedCurve.Approximate(float, float, Func{float, float}, int)"/>, the sample index kept as a double.</summary>
    public static BlobApproximatedCurveDouble Approximate(double minT, double maxT, Func<double, double> evaluate, int count) =>
        new(SampledCurve.Sample(minT, maxT, evaluate, count), minT, maxT);

    public double EvaluateNorm(double t) => SampledCurve.EvaluateNorm(Samples, t);

    public double Evaluate(double t) => EvaluateNorm(SampledCurve.Normalize(t, MinT, MaxT));

    public double Evaluate(double t, double min, double max) => Evaluate(SampledCurve.Normalize(t, min, max));
}
