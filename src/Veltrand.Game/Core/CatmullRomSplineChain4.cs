using System.Numerics;

namespace Veltrand.Core;

/// <summary>Three Catmull-Rom segments through four points, each with its own tangents.</summary>
public readonly struct CatmullRomSplineChain4 : ICurvePoint
{
    // t of the first and second joint: a third and two thirds in single precision.
    private const float FirstJoint = 0.33333334f;
    private const float SecondJoint = 0.6666667f;

    // The largest float below 1: the chain's end is read a hair before p3.
    private const float JustBelowOne = 0.99999994f;

    public CatmullRomSplineChain4(
        Vector3 p0, Vector3 outTangent0, Vector3 inTangent1,
        Vector3 p1, Vector3 outTangent1, Vector3 inTangent2,
        Vector3 p2, Vector3 outTangent2, Vector3 inTangent3,
        Vector3 p3)
    {
        Seg0 = new CatmullRomSpline(p0 - outTangent0, p0, p1, p1 + inTangent1);
        Seg1 = new CatmullRomSpline(p1 - outTangent1, p1, p2, p2 + inTangent2);
        Seg2 = new CatmullRomSpline(p2 - outTangent2, p2, p3, p3 + inTangent3);
    }

    public CatmullRomSpline Seg0 { get; }

    public CatmullRomSpline Seg1 { get; }

    public CatmullRomSpline Seg2 { get; }

    public Vector3 P0 => Seg0.P1;

    public Vector3 P1 => Seg0.P2;

    public Vector3 P2 => Seg1.P2;

    public Vector3 P3 => Seg2.P2;

    public Vector3 InTangent0 => Seg0.P1 - Seg0.P0;

    public Vector3 Tangent1 => Seg0.P3 - Seg0.P2;

    public Vector3 Tangent2 => Seg1.P3 - Seg1.P2;

    public Vector3 OutTangent2 => Seg2.P3 - Seg2.P2;

    /// <summary>The chain at t in [0, 1]: each segment covers a third.</summary>
    public Vector3 GetPoint(float t)
    {
        if (t <= FirstJoint)
        {
            return Seg0.GetPoint(3f * t);
        }

        return t <= SecondJoint ? Seg1.GetPoint((t - FirstJoint) * 3f) : Seg2.GetPoint((t - SecondJoint) * 3f);
    }

    /// <summary>
    /// The point at arc length <paramref name="distance"/> from p0, measured on
    /// <paramref name="approximation"/> samples; the chain's end when the distance is beyond it.
    /// </summary>
    public Vector3 GetPointAtDistance(float distance, int approximation) =>
        CurveSampling.PointAtDistance(this, distance, approximation, Seg2.GetPoint(JustBelowOne));
}
