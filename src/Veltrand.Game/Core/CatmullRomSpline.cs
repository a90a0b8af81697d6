using System.Numerics;

namespace Veltrand.Core;

/// <summary>
/// A uniform Catmull-Rom segment: runs from <see cref="P1"/> (t = 0) to <see cref="P2"/> (t = 1), with
/// <see cref="P0"/> and <see cref="P3"/> shaping its ends. Equality is exact on all twelve components.
/// </summary>
public readonly struct CatmullRomSpline : IEquatable<CatmullRomSpline>, ICurvePoint
{
    public CatmullRomSpline(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        P0 = p0;
        P1 = p1;
        P2 = p2;
        P3 = p3;
    }

    public Vector3 P0 { get; }

    public Vector3 P1 { get; }

    public Vector3 P2 { get; }

    public Vector3 P3 { get; }

    /// <summary>0.5 × (2·P1 + (P2 − P0)t + (2P0 − 5P1 + 4P2 − P3)t² + (3P1 − P0 − 3P2 + P3)t³).</summary>
    public Vector3 GetPoint(float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * ((2f * P1)
            + ((P2 - P0) * t)
            + (((2f * P0) - (5f * P1) + (4f * P2) - P3) * t2)
            + (((3f * P1) - P0 - (3f * P2) + P3) * t3));
    }

    /// <summary>
    /// The point at arc length <paramref name="distance"/> from the start, measured on
    /// <paramref name="approximation"/> samples; the end point beyond the length or for fewer than 2 samples.
    /// </summary>
    public Vector3 GetPointAtDistance(float distance, int approximation)
    {
        var end = GetPoint(1f);
        return CurveSampling.PointAtDistance(this, distance, approximation, end);
    }

    public bool Equals(CatmullRomSpline other) =>
        Exact(P0, other.P0) && Exact(P1, other.P1) && Exact(P2, other.P2) && Exact(P3, other.P3);

    public override bool Equals(object? obj) => obj is CatmullRomSpline other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(P0, P1, P2, P3);

    public static bool operator ==(CatmullRomSpline a, CatmullRomSpline b) => a.Equals(b);

    public static bool operator !=(CatmullRomSpline a, CatmullRomSpline b) => !a.Equals(b);

    // Float ==, so NaN is never equal (Vector3.Equals would call NaN equal to NaN).
    private static bool Exact(Vector3 a, Vector3 b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;
}
