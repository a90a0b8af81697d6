using System.Collections.Immutable;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

/// <summary>
/// A curve baked into a blob: equally spaced samples from <see cref="MinT"/> (first sample) to
/// <see cref="MaxT"/> (last sample), read by linear interpolation. Single precision throughout.
/// </summary>
/// <remarks>
/// Evaluation is allocation-free and never fails: an empty curve gives 0, a parameter beyond either end
/// gives the end sample, and NaN counts as the far end.
/// </remarks>
public sealed class BlobApproximatedCurve
{
    /// <summary>A curve without samples; evaluates to 0 everywhere.</summary>
    public static readonly BlobApproximatedCurve Empty = new([], 0f, 0f);

    public BlobApproximatedCurve(ImmutableArray<float> samples, float minT, float maxT)
    {
        Samples = samples.IsDefault ? [] : samples;
        MinT = minT;
        MaxT = maxT;
    }

    public ImmutableArray<float> Samples { get; }

    /// <summary>Parameter of the first sample (time of the authored curve's first key).</summary>
    public float MinT { get; }

    /// <summary>Parameter of the last sample (time of the authored curve's last key).</summary>
    public float MaxT { get; }

    /// <summary>
    /// Samples an authored curve at <paramref name="count"/> equally spaced parameters from its first key's time
    /// to its last key's; a missing curve or one without keys gives <see cref="Empty"/>.
    /// </summary>
    public static BlobApproximatedCurve Approximate(KeyframeCurve? curve, int count) =>
        curve is null || curve.Keys.Length == 0 ? Empty : Approximate(curve.StartTime, curve.EndTime, curve.Evaluate, count);

    /// <summary>
    /// Samples <paramref name="evaluate"/> at <paramref name="count"/> equally spaced parameters from
    /// <paramref name="minT"/> to <paramref name="maxT"/>, both ends included. A count below 1 gives no samples.
    /// </summary>
    public static BlobApproximatedCurve Approximate(float minT, float maxT, Func<float, float> evaluate, int count) =>
        new(SampledCurve.Sample(minT, maxT, evaluate, count), minT, maxT);

    /// <summary>The value at a normalised parameter: 0 is the first sample, 1 the last.</summary>
    public float EvaluateNorm(float t) => SampledCurve.EvaluateNorm(Samples, t);

    /// <summary>The value at a curve parameter between <see cref="MinT"/> and <see cref="MaxT"/>.</summary>
    public float Evaluate(float t) => EvaluateNorm(SampledCurve.Normalize(t, MinT, MaxT));

    /// <summary>
    /// Maps <paramref name="t"/> from [<paramref name="min"/>, <paramref name="max"/>] to [0, 1] first and takes
    /// that as the curve parameter; meant for curves authored over 0 to 1.
    /// </summary>
    public float Evaluate(float t, float min, float max) => Evaluate(SampledCurve.Normalize(t, min, max));
}
