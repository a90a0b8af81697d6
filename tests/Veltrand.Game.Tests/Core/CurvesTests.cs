/*
 * Tests the curve types and the helpers that measure them: Catmull-Rom segments and chains, Bezier
 * curvature, nearest-point search and easing. Most inputs are chosen so that the answer is known
 * by hand, such as a straight line or a quarter circle. Walking by distance works on samples of
 * the curve, so several tests pass a sample count and check what happens when it is too small.
 */
using System.Numerics;
using Veltrand.Core;

namespace Veltrand.Game.Tests.Core;

public class CurvesTests
{
    // Equally spaced points on a line: the Catmull-Rom segment is then (3t, 0, 0) exactly.
    private static readonly CatmullRomSpline Straight =
        new(new Vector3(-3f, 0f, 0f), Vector3.Zero, new Vector3(3f, 0f, 0f), new Vector3(6f, 0f, 0f));

    [Fact]
    public void Catmull_rom_runs_from_p1_to_p2()
    {
        var curve = new CatmullRomSpline(new Vector3(-1f, 2f, 0f), new Vector3(0f, 0f, 1f), new Vector3(4f, 1f, 2f), new Vector3(5f, -3f, 7f));

        Assert.Equal(curve.P1, curve.GetPoint(0f));
        Assert.Equal(curve.P2, curve.GetPoint(1f));
    }

    /// <summary>
    /// The segment is 3 long, so distances up to 3 map straight to x and anything beyond stops at
    /// the end.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(2.9f, 2.9f)]
    [InlineData(3.5f, 3f)]
    [InlineData(100f, 3f)]
    public void Point_at_distance_walks_the_arc_and_stops_at_the_end(float distance, float x)
    {
        var point = Straight.GetPointAtDistance(distance, CarConstants.CurveApproximation);

        Assert.Equal(x, point.X, 4);
    }

    [Fact]
    public void Point_at_distance_with_fewer_than_two_samples_is_the_end()
    {
        // One sample forms no piece to walk along, so even distance 0 returns the end and not the
        // start.
        Assert.Equal(Straight.GetPoint(1f), Straight.GetPointAtDistance(0f, 1));
    }

    [Fact]
    public void Segment_equality_is_exact_and_nan_never_equal()
    {
        var copy = new CatmullRomSpline(Straight.P0, Straight.P1, Straight.P2, Straight.P3);
        // NaN is unequal to itself, so one NaN component makes the whole segment unequal even to
        // itself.
        var nan = new CatmullRomSpline(new Vector3(float.NaN), Vector3.Zero, Vector3.Zero, Vector3.Zero);

        Assert.True(copy == Straight);
        Assert.True(copy != new CatmullRomSpline(Straight.P0, Straight.P1, Straight.P2, Straight.P3 + new Vector3(0f, 1e-6f, 0f)));
        Assert.False(nan.Equals(nan));
    }

    [Fact]
    public void Chain_is_built_from_points_and_tangents_and_reads_them_back()
    {
        var chain = Chain();

        Assert.Equal(new Vector3(0f, 0f, 0f), chain.P0);
        Assert.Equal(new Vector3(10f, 0f, 0f), chain.P1);
        Assert.Equal(new Vector3(20f, 0f, 5f), chain.P2);
        Assert.Equal(new Vector3(30f, 0f, 5f), chain.P3);
        Assert.Equal(new Vector3(1f, 0f, 0f), chain.InTangent0);
        Assert.Equal(new Vector3(2f, 0f, 0f), chain.Tangent1);
        Assert.Equal(new Vector3(0f, 0f, 3f), chain.Tangent2);
        Assert.Equal(new Vector3(4f, 0f, 0f), chain.OutTangent2);
        // Three segments share the 0 to 1 range equally, so 1/3 is where the second one starts, at
        // P1.
        Assert.Equal(chain.P1, chain.GetPoint(1f / 3f));
    }

    [Fact]
    public void Chain_end_is_read_a_hair_before_p3()
    {
        var chain = Chain();

        // 0.99999994 is the largest float below 1. The chain stops there within its last segment,
        // so a parameter of 1, an overlong distance and a single sample all give this point and
        // not exactly P3.
        Assert.Equal(chain.Seg2.GetPoint(0.99999994f), chain.GetPoint(1f));
        Assert.NotEqual(chain.P3, chain.GetPoint(1f));
        Assert.Equal(chain.Seg2.GetPoint(0.99999994f), chain.GetPointAtDistance(1000f, CarConstants.CurveApproximation));
        Assert.Equal(chain.Seg2.GetPoint(0.99999994f), chain.GetPointAtDistance(0f, 1));
        Assert.Equal(chain.P0, chain.GetPointAtDistance(0f, CarConstants.CurveApproximation));
    }

    [Fact]
    public void Straight_bezier_has_no_curvature_centre()
    {
        // The control points are collinear, so the curvature is 0 and the radius infinite; no
        // centre exists and the result is null.
        var line = new BezierCurve(Vector3.Zero, new Vector3(1f, 0f, 1f), new Vector3(2f, 0f, 2f), new Vector3(3f, 0f, 3f));

        Assert.Null(CarCurveUtils.EvaluateCurvatureCenter(line, 0.5f));
    }

    [Fact]
    public void Quarter_circle_bezier_has_its_curvature_centre_near_the_circle_centre()
    {
        // The usual four-point approximation of a quarter circle of radius 10 about (5, 1, 5).
        const float k = 0.5522848f * 10f;
        var centre = new Vector3(5f, 1f, 5f);
        var arc = new BezierCurve(centre + new Vector3(10f, 0f, 0f), centre + new Vector3(10f, 0f, k), centre + new Vector3(k, 0f, 10f), centre + new Vector3(0f, 0f, 10f));

        var found = CarCurveUtils.EvaluateCurvatureCenter(arc, 0.5f);

        Assert.NotNull(found);
        Assert.True(Vector3.Distance(centre, found.Value) < 0.1f, $"{found}");
        // Curvature is the inverse of the radius, 1 / 10 = 0.1, and a quarter of the circumference
        // is 10 times pi / 2, about 15.7. The Bezier only approximates the circle, hence the loose
        // precision.
        Assert.Equal(0.1f, arc.EvaluateCurvature(0.5f), 2);
        Assert.Equal(10f * CarConstants.PI_2, arc.ApproximateLength(200), 1);
    }

    [Fact]
    public void Plane_frame_of_a_climbing_direction()
    {
        // Forward is the direction flattened onto the ground, so the climb disappears from it. The
        // normal keeps the climb: (0, 1, -1) is perpendicular to (0, 1, 1).
        var forward = CarCurveUtils.EvaluatePlaneTangentNorm(new Vector3(0f, 1f, 1f), out var right, out var normal);

        Assert.Equal(Vector3.UnitZ, forward.V);
        Assert.Equal(Vector3.UnitX, right.V);
        Assert.Equal(Vector3.Normalize(new Vector3(0f, 1f, -1f)), normal.V, new VectorComparer(1e-6f));
    }

    [Fact]
    public void Nearest_sample_is_the_first_of_equals_and_infinite_without_samples()
    {
        var line = new BezierCurve(new Vector3(-1f, 0f, 0f), new Vector3(-1f / 3f, 0f, 0f), new Vector3(1f / 3f, 0f, 0f), new Vector3(1f, 0f, 0f));

        // Two samples are just the end points, x = -1 and x = 1, both at the square root of 1 + 4
        // from the target. The tie goes to the first, t = 0; the closer middle of the line is
        // never sampled.
        var distance = CarCurveUtils.GetNearestPoint(line, new Vector3(0f, 0f, 2f), out var position, out var t, 2);
        var none = CarCurveUtils.GetNearestPoint(line, Vector3.Zero, out var nonePosition, out var noneT, 0);

        Assert.Equal(0f, t);
        Assert.Equal(line.P0, position);
        Assert.Equal(MathF.Sqrt(5f), distance, 5);
        Assert.Equal(float.PositiveInfinity, none);
        Assert.Equal(Vector3.Zero, nonePosition);
        Assert.Equal(0f, noneT);
    }

    /// <summary>
    /// Inputs outside 0 to 1 are clamped, and NaN ends up at 1. At 0.5 the cubics give 0.125 and 1
    /// - 0.125 = 0.875, and the exponential 2^-5 = 0.03125. That one is exactly 0 at 0 but jumps to
    /// about 2^-10 just above it, which the last row shows.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(2f, 1f, 1f, 1f)]
    [InlineData(-1f, 0f, 0f, 0f)]
    [InlineData(float.NaN, 1f, 1f, 1f)]
    [InlineData(0.5f, 0.125f, 0.875f, 0.03125f)]
    [InlineData(1e-6f, 1e-18f, 3e-6f, 0.0009765691f)]
    public void Easing_clamps_its_input(float x, float inCubic, float outCubic, float inExpo)
    {
        Assert.Equal(inCubic, EaseFuncs.InCubic(x), 6);
        Assert.Equal(outCubic, EaseFuncs.OutCubic(x), 6);
        Assert.Equal(inExpo, EaseFuncs.InExpo(x), 6);
    }

    /// <summary>
    /// The inner tangents are passed twice, as the end of one segment and the start of the next.
    /// Both copies are equal here, so Tangent1 and Tangent2 have a single right answer.
    /// </summary>
    private static CatmullRomSplineChain4 Chain() => new(
        Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f),
        new Vector3(10f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(0f, 0f, 3f),
        new Vector3(20f, 0f, 5f), new Vector3(0f, 0f, 3f), new Vector3(4f, 0f, 0f),
        new Vector3(30f, 0f, 5f));
}
