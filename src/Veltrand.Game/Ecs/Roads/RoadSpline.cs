using System.Numerics;
using Veltrand.Core;

namespace Veltrand.Ecs.Roads;

/// <summary>
/// The authored road: an open chain of cubic Bézier curves through its knots, curve i from knot i to knot i+1
/// with control points P_i, P_i + out-tangent, P_(i+1) + in-tangent, P_(i+1) (tangents turned by their knot's rotation).
/// </summary>
public sealed class RoadSpline
{
    public List<BezierKnot> Knots = [];

    public int CurveCount => Math.Max(0, Knots.Count - 1);

    public BezierCurve GetCurve(int index)
    {
        var a = Knots[index];
        var b = Knots[index + 1];
        return new BezierCurve(
            a.Position,
            a.Position + Vector3.Transform(a.TangentOut, a.EffectiveRotation),
            b.Position + Vector3.Transform(b.TangentIn, b.EffectiveRotation),
            b.Position);
    }

    /// <summary>The spline's up vector on curve <paramref name="index"/> at t: the knots' up directions blended and normalised.</summary>
    public Vector3 GetUp(int index, float t)
    {
        var up = Vector3.Lerp(Knots[index].Up, Knots[index + 1].Up, t);
        return up.LengthSquared() > 1e-12f ? Vector3.Normalize(up) : Vector3.UnitY;
    }
}
