using System.Numerics;

namespace Veltrand.Ecs.Roads;

/// <summary>
/// Makes authored road splines from a list of points: each knot faces along the chord of its neighbours and
/// reaches a third of the way to them, so the road passes through every point with a smooth heading. Used by
/// the track generator, the tests and the benchmarks.
/// </summary>
public static class RoadSplineBuilder
{
    /// <summary>A smooth open spline through <paramref name="points"/> (at least two, consecutive ones distinct).</summary>
    public static RoadSpline Smooth(IReadOnlyList<Vector3> points)
    {
        if (points.Count < 2)
        {
            throw new ArgumentException($"A road goes through at least two points, not {points.Count}", nameof(points));
        }

        var spline = new RoadSpline();
        for (var i = 0; i < points.Count; i++)
        {
            var previous = points[Math.Max(0, i - 1)];
            var next = points[Math.Min(points.Count - 1, i + 1)];
            var lengthIn = i > 0 ? Vector3.Distance(points[i], points[i - 1]) / 3f : 0f;
            var lengthOut = i < points.Count - 1 ? Vector3.Distance(points[i + 1], points[i]) / 3f : 0f;
            spline.Knots.Add(new BezierKnot
            {
                Position = points[i],
                Rotation = LookRotation(next - previous),
                TangentIn = new Vector3(0f, 0f, -lengthIn),
                TangentOut = new Vector3(0f, 0f, lengthOut),
            });
        }

        return spline;
    }

    /// <summary>A straight road along +z from <paramref name="start"/> in <paramref name="curves"/> curves of <paramref name="curveLength"/> metres.</summary>
    public static RoadSpline Straight(Vector3 start, int curves, float curveLength) =>
        Smooth([.. Enumerable.Range(0, curves + 1).Select(i => start + new Vector3(0f, 0f, i * curveLength))]);

    /// <summary>The rotation whose local z is <paramref name="forward"/> and whose local y leans to world up (x right, y up, z forward).</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(Vector3.UnitY, f);
        r = r.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0f, u.X, u.Y, u.Z, 0f, f.X, f.Y, f.Z, 0f, 0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
