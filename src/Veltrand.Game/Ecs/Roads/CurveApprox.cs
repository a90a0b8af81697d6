namespace Veltrand.Ecs.Roads;

/// <summary>
/// The sampled form of one road curve (at least two samples): parameters i/(N−1), ascending road distances
/// from the previous curve's end to this one's, and the samples themselves.
/// </summary>
public readonly struct CurveApprox(float[] times, float[] distances, CurveSample[] samples)
{
    public ReadOnlySpan<float> Times => times;

    public ReadOnlySpan<float> Distances => distances;

    public ReadOnlySpan<CurveSample> Samples => samples;

    public int Count => times.Length;
}
