using System.Numerics;

namespace Veltrand.Ecs.Roads;

/// <summary>
/// The sampled form of one road curve (at least two samples): parameters i/(N−1), ascending road distances
/// from the previous curve's end to this one's, and the samples themselves. Each segment's unit direction and
/// length between neighbouring samples are kept too: the nearest-point search walks them for every wheel each step.
/// </summary>
public readonly struct CurveApprox
{
    private const float SmallestNormal = 1.17549435e-38f;

    private readonly float[] _times;
    private readonly float[] _distances;
    private readonly CurveSample[] _samples;
    private readonly Vector3[] _segmentDirections;
    private readonly float[] _segmentLengths;
    private readonly float[] _pathLengths;

    public CurveApprox(float[] times, float[] distances, CurveSample[] samples)
    {
        _times = times;
        _distances = distances;
        _samples = samples;
        var segments = Math.Max(0, samples.Length - 1);
        _segmentDirections = new Vector3[segments];
        _segmentLengths = new float[segments];
        _pathLengths = new float[samples.Length];
        for (var j = 0; j < segments; j++)
        {
            var e = samples[j + 1].Position - samples[j].Position;
            var length = e.Length();
            _segmentLengths[j] = length;
            _segmentDirections[j] = length > SmallestNormal ? e / length : Vector3.Zero;
            _pathLengths[j + 1] = _pathLengths[j] + length;
        }
    }

    public ReadOnlySpan<float> Times => _times;

    public ReadOnlySpan<float> Distances => _distances;

    public ReadOnlySpan<CurveSample> Samples => _samples;

    /// <summary>Unit direction from sample j to sample j + 1; zero where the two coincide.</summary>
    public ReadOnlySpan<Vector3> SegmentDirections => _segmentDirections;

    /// <summary>Distance from sample j to sample j + 1.</summary>
    public ReadOnlySpan<float> SegmentLengths => _segmentLengths;

    /// <summary>Length of the sample polyline from the first sample to sample j.</summary>
    public ReadOnlySpan<float> PathLengths => _pathLengths;

    public int Count => _times.Length;
}
