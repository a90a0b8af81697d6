using System.Numerics;

namespace Veltrand.Core;

/// <summary>
/// A cubic Bézier segment of four control points, evaluated for t in [0, 1]. Single precision; a plain
/// value safe on any thread.
/// </summary>
public readonly record struct BezierCurve(Vector3 P0, Vector3 P1, Vector3 P2, Vector3 P3)
{
    /// <summary>(1−t)³P0 + 3(1−t)²t·P1 + 3(1−t)t²·P2 + t³P3.</summary>
    public Vector3 EvaluatePosition(float t)
    {
        var u = 1f - t;
        return (u * u * u * P0) + (3f * u * u * t * P1) + (3f * u * t * t * P2) + (t * t * t * P3);
    }

    /// <summary>The first derivative P′(t).</summary>
    public Vector3 EvaluateTangent(float t)
    {
        var u = 1f - t;
        return (3f * u * u * (P1 - P0)) + (6f * u * t * (P2 - P1)) + (3f * t * t * (P3 - P2));
    }

    /// <summary>The second derivative P″(t).</summary>
    public Vector3 EvaluateAcceleration(float t) =>
        (6f * (1f - t) * (P2 - (2f * P1) + P0)) + (6f * t * (P3 - (2f * P2) + P1));

    /// <summary>κ(t) = |P′ × P″| / |P′|³ (1 / radius of the osculating circle).</summary>
    public float EvaluateCurvature(float t)
    {
        var d1 = EvaluateTangent(t);
        var d2 = EvaluateAcceleration(t);
        var speed = d1.Length();
        return Vector3.Cross(d1, d2).Length() / (speed * speed * speed);
    }

    /// <summary>The length of the polyline through <paramref name="samples"/> evenly spaced parameters (at least 2).</summary>
    public float ApproximateLength(int samples = CarConstants.CurveApproximation)
    {
        samples = Math.Max(2, samples);
        var length = 0f;
        var previous = P0;
        for (var i = 1; i < samples; i++)
        {
            var point = EvaluatePosition(i / (float)(samples - 1));
            length += Vector3.Distance(previous, point);
            previous = point;
        }

        return length;
    }
}
