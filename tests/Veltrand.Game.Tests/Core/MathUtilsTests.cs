/*
 * Checks the geometry, rotation, smoothing and angle helpers of MathUtils and its neighbours
 * against values that can be worked by hand. The functions with XZ in their name work on the
 * ground plane, so many inputs carry odd heights to prove that y is ignored or taken from a
 * particular argument. Angles are in radians except in the last two tests, which use degrees.
 * Smoothing tests carry a rate by reference from step to step, as a caller does once per frame.
 */
using System.Numerics;
using Veltrand.Core;
using Veltrand.Engine.Diagnostics;
using static Veltrand.Core.MathUtils;

namespace Veltrand.Game.Tests.Core;

public class MathUtilsTests
{
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// Near zero the allowed gap lies between 0.0007 and 0.0008. It grows with the size of the
    /// values: about 0.9 passes at a million, while 0.5 fails at a thousand.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.0007f, true)]
    [InlineData(0f, 0.0008f, false)]
    [InlineData(1000f, 1000.5f, false)]
    [InlineData(1e6f, 1e6f + 0.9f, true)]
    [InlineData(-3f, -3.0001f, true)]
    public void Approximately_has_a_relative_bound_and_an_absolute_floor(float a, float b, bool expected)
    {
        Assert.Equal(expected, Approximately(a, b));
        // Swapping the arguments must not change the answer.
        Assert.Equal(expected, Approximately(b, a));
    }

    /// <summary>
    /// A length of 1.00004 counts as unit and 1.0001 does not; (3, 0, 4) has length 5 and is scaled
    /// down.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.00004f, 0f, false)]
    [InlineData(0f, 1.0001f, 0f, true)]
    [InlineData(3f, 0f, 4f, true)]
    public void CreateFromNorm_keeps_nearly_unit_vectors(float x, float y, float z, bool normalises)
    {
        var v = new Vector3(x, y, z);

        var n = NormVec3.CreateFromNorm(v);

        // Compared without tolerance, so a vector that is kept must come back unchanged.
        Assert.Equal(normalises ? Vector3.Normalize(v) : v, n.V);
    }

    [Fact]
    public void NormVec3_is_only_made_by_normalising()
    {
        var n = NormVec3.Normalized(new Vector3(0f, 0f, 2f));

        Assert.Equal(new Vector3(0f, 0f, 1f), (Vector3)n);
        Assert.True(n.IsCreated());
        // A default value holds no direction, and IsCreated tells it from one made by normalising.
        Assert.False(default(NormVec3).IsCreated());
        Assert.Equal(new Vector3(0f, 0f, -1f), (-n).V);
        Assert.Equal(new Vector3(0f, 0f, 3f), 3f * n);
        Assert.Equal("new Vector3(0f, 0f, 1f)", n.ToString());
        // A zero vector has no direction and there is no fallback, so the result is not finite.
        // Callers must rule out zero length first.
        Assert.False(float.IsFinite(NormVec3.Normalized(Vector3.Zero).X));
    }

    [Fact]
    public void Safe_horizontal_normalising_falls_back_only_for_vertical_vectors()
    {
        var safe = NormVec3.Normalized(Vector3.UnitX);

        // Without its height (0, 5, 0) has no length left, so the fallback is returned.
        Assert.Equal(safe, NormalizedOnHorizPlaneSafe(new Vector3(0f, 5f, 0f), safe));
        // Even a length of 0.0002 is enough to normalise; the fallback is along z to make the
        // difference visible.
        Assert.Equal(Vector3.UnitX, NormalizedOnHorizPlaneSafe(new Vector3(0.0002f, 0f, 0f), NormVec3.Normalized(Vector3.UnitZ)).V);
        // The right-hand direction of (x, y, z) on the ground is (z, 0, -x), here (0, 0, -1) after
        // normalising.
        Assert.Equal(new Vector3(0f, 0f, -1f), NormalizedRightOnHorizPlane(new Vector3(1f, 7f, 0f)).V);
        // The same turn without normalising keeps the length: (1, 5, 2) becomes (2, 0, -1).
        Assert.Equal(new Vector3(2f, 0f, -1f), DirRight_XZ(new Vector3(1f, 5f, 2f)));
    }

    /// <summary>
    /// The ray is (sin, 0, cos) of the angle, unlike the usual convention that starts at x.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(CarConstants.PI_2, 1f, 0f)]
    [InlineData(CarConstants.PI, 0f, -1f)]
    public void Heading_zero_points_along_z_and_a_quarter_turn_along_x(float angle, float x, float z)
    {
        var ray = HorizAngleToRay(angle);

        Assert.Equal(x, ray.X, Tolerance);
        Assert.Equal(0f, ray.Y);
        Assert.Equal(z, ray.Z, Tolerance);
    }

    /// <summary>
    /// The third row differs only in height and length, so its angle is 0. A vertical vector on
    /// either side has no heading and also gives 0, and opposite headings give plus pi, not minus
    /// pi.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, CarConstants.PI_2)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, -CarConstants.PI_2)]
    [InlineData(0f, 3f, 1f, 0f, -2f, 5f, 0f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f, CarConstants.PI)]
    public void Signed_horizontal_angle_is_positive_from_z_towards_x(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        Assert.Equal(expected, SignedHorizAngle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 4);
    }

    [Fact]
    public void Parallel_lines_do_not_intersect()
    {
        // The second direction climbs by 9 but is parallel to the first on the ground, and t must
        // still be set to 0.
        Assert.False(LinesIntersection_XZ(Vector3.Zero, Vector3.UnitX, new Vector3(0f, 0f, 5f), new Vector3(2f, 9f, 0f), out var t));
        Assert.Equal(0f, t);
    }

    [Fact]
    public void Crossing_lines_give_the_parameter_along_the_first()
    {
        // The first line runs along x from -2 in steps of 2, and the second stands at x = 3, so t
        // = (3 + 2) / 2 = 2.5. The parameter counts direction vectors, not units of length.
        Assert.True(LinesIntersection_XZ(new Vector3(-2f, 0f, 1f), new Vector3(2f, 0f, 0f), new Vector3(3f, 0f, -4f), Vector3.UnitZ, out var t));

        Assert.Equal(2.5f, t, Tolerance);
    }

    /// <summary>
    /// The direction's length is the ray's reach: 4 along z meets z = 1 at t = 0.25, while 0.5
    /// stops short. The other misses pass beside the segment, point away from it, or fail on both
    /// counts.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 4f, true, 0.25f)]
    [InlineData(0f, 0f, 0f, 0.5f, false, 0f)]
    [InlineData(5f, 0f, 0f, 4f, false, 0f)]
    [InlineData(0f, 0f, 0f, -4f, false, 0f)]
    [InlineData(-1f, 2f, 2f, 4f, false, 0f)]
    public void Ray_meets_a_segment_only_within_both(float ox, float oz, float dx, float dz, bool hit, float expectedT)
    {
        // The segment runs from (-1, 0, 1) to (1, 0, 1).
        var result = RayLineSegmentIntersection(new Vector3(ox, 0f, oz), new Vector3(dx, 0f, dz), new Vector3(-1f, 0f, 1f), new Vector3(1f, 0f, 1f), out var t);

        Assert.Equal(hit, result);
        if (hit)
        {
            Assert.Equal(expectedT, t, Tolerance);
        }
    }

    [Fact]
    public void Point_to_line_distance_and_foot_on_the_ground_plane()
    {
        var p = new Vector3(3f, 7f, 2f);

        Assert.Equal(2f, PointLineDistance_XZ(p, Vector3.Zero, Vector3.UnitX), Tolerance);
        // The foot lies on the line in x and z but keeps the height of the point, 7.
        Assert.Equal(new Vector3(3f, 7f, 0f), NeatestPointOnLine_XZ(p, new Vector3(-5f, 0f, 0f), Vector3.UnitX));
    }

    /// <summary>
    /// The circle has radius 1, so a line at z = 2 misses, z = 1 touches, and z = 0.5 cuts at x =
    /// plus and minus sqrt(1 - 0.25) = 0.866.
    /// </summary>
    [Theory]
    [InlineData(2f, 0, 0f, 0f)]
    [InlineData(1f, 1, 0f, 0f)]
    [InlineData(0.5f, 2, -0.8660254f, 0.8660254f)]
    public void Line_and_circle_meet_in_none_one_or_two_points(float lineZ, int count, float x0, float x1)
    {
        var line = new Vector3(-5f, 0f, lineZ);
        var center = new Vector3(0f, 3f, 0f);

        var n = LineCircleIntersection_XZ(line, NormVec3.Normalized(Vector3.UnitX), center, 1f, out var p0, out var p1);

        Assert.Equal(count, n);
        switch (count)
        {
            case 0:
                Assert.Equal(Vector3.Zero, p0);
                Assert.Equal(Vector3.Zero, p1);
                break;
            case 1:
                Assert.Equal(new Vector3(0f, 3f, lineZ), p0);
                // Points that do not exist are set to zero, so the returned count must be read
                // before the points.
                Assert.Equal(Vector3.Zero, p1);
                break;
            default:
                // The points come in order along the line's direction, the smaller x first.
                Assert.Equal(x0, p0.X, Tolerance);
                Assert.Equal(x1, p1.X, Tolerance);
                Assert.Equal(lineZ, p0.Z, Tolerance);
                Assert.Equal(3f, p1.Y);
                break;
        }
    }

    /// <summary>
    /// The point is 2 from the centre of a circle of radius 1, so cos = 1/2 and the tangent touches
    /// at 60 degrees to either side: x = 0.5, z = plus or minus 0.866.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, 0.8660254f)]
    [InlineData(false, 0.5f, -0.8660254f)]
    public void Tangent_from_a_point_touches_the_circle_on_the_chosen_side(bool positive, float x, float z)
    {
        CalcCirclePointTangent_XZ(positive, new Vector3(0f, 4f, 0f), 1f, new Vector3(2f, 0f, 0f), out var tangent);

        Assert.Equal(x, tangent.X, Tolerance);
        Assert.Equal(4f, tangent.Y);
        Assert.Equal(z, tangent.Z, Tolerance);
    }

    [Theory]
    // Circles of radius 2 at the origin and radius 1 at (10, 0, 0): cos φ = 0.1 (outer), 0.3 (inner).
    [InlineData(true, true, 0.2f, 1.9899749f, 10.1f, 0.99498744f)]
    [InlineData(true, false, 0.2f, -1.9899749f, 10.1f, -0.99498744f)]
    [InlineData(false, true, 0.6f, -1.9078784f, 9.7f, 0.9539392f)]
    [InlineData(false, false, 0.6f, 1.9078784f, 9.7f, -0.9539392f)]
    public void Common_tangents_of_two_known_circles(bool outer, bool positive, float x1, float z1, float x2, float z2)
    {
        // The centres differ in height; both tangent points are expected at the first one's, y =
        // 1.
        var a = new Vector3(0f, 1f, 0f);
        var b = new Vector3(10f, 5f, 0f);
        Vector3 t1, t2;
        if (outer)
        {
            CalcCirclesCommonOuterTangent_XZ(positive, a, 2f, b, 1f, out t1, out t2);
        }
        else
        {
            CalcCirclesCommonInnerTangent_XZ(positive, a, 2f, b, 1f, out t1, out t2);
        }

        // For the outer tangent x1 = 2 * 0.1 = 0.2 and x2 = 10 + 0.1 = 10.1; for the inner one x1
        // = 2 * 0.3 = 0.6 and x2 = 10 - 0.3 = 9.7. The positive flag puts the first point at
        // positive z for outer tangents but at negative z for inner ones.
        Assert.Equal(new Vector3(x1, 1f, z1), t1, new VectorComparer(1e-4f));
        Assert.Equal(new Vector3(x2, 1f, z2), t2, new VectorComparer(1e-4f));
    }

    [Fact]
    public void Outer_tangent_of_equal_circles_is_perpendicular_to_the_centres()
    {
        // Equal radii make cos φ = 0, so the touching points sit straight to the side of each
        // centre.
        CalcCirclesCommonOuterTangent_XZ(true, Vector3.Zero, 1f, new Vector3(4f, 0f, 0f), 1f, out var t1, out var t2);

        Assert.Equal(new Vector3(0f, 0f, 1f), t1, new VectorComparer(1e-6f));
        Assert.Equal(new Vector3(4f, 0f, 1f), t2, new VectorComparer(1e-6f));
    }

    [Fact]
    public void Sweep_angles_run_from_x_towards_z_without_wrapping()
    {
        // The start is at -90 degrees and the end just under 180, so the sweep is about 270
        // degrees and is not shortened to -90.
        CalcCircleSweepAngles_XZ(Vector3.Zero, new Vector3(0f, 0f, -1f), new Vector3(-1f, 0f, 0.0001f), out var start, out var sweep);

        Assert.Equal(-CarConstants.PI_2, start, Tolerance);
        Assert.Equal(3f * CarConstants.PI_2, sweep, 3);
    }

    [Fact]
    public void Spline_bisection_finds_the_crossing_of_a_vertical_plane()
    {
        // A Catmull-Rom curve runs between its two middle points, here from x = 0 to x = 3, so the
        // plane at x = 1 is crossed inside it.
        var line = new CatmullRomSpline(new Vector3(-3f, 0f, 0f), Vector3.Zero, new Vector3(3f, 1f, 0f), new Vector3(6f, 2f, 0f));

        var t = FindApproxOrthoLineHorizontalIntersection(line, new Vector3(1f, 0f, 9f), new Vector3(2f, 5f, 0f), out var point, 0.001f, 30);

        Assert.Equal(1f, point.X, 2);
        Assert.Equal(point, line.GetPoint(t));
    }

    [Fact]
    public void Spline_bisection_with_one_iteration_takes_no_step_and_logs()
    {
        // Evenly spaced points on a straight line put t = 0.5 at x = 1.5, where the search starts.
        var line = new CatmullRomSpline(new Vector3(-3f, 0f, 0f), Vector3.Zero, new Vector3(3f, 0f, 0f), new Vector3(6f, 0f, 0f));
        using var sink = new SinkScope();

        var t = FindApproxOrthoLineHorizontalIntersection(line, new Vector3(0.25f, 0f, 0f), Vector3.UnitX, out _, 0.001f, 1);
        var tAtMidpoint = FindApproxOrthoLineHorizontalIntersection(line, new Vector3(1.5f, 0f, 0f), Vector3.UnitX, out _, 0.001f, 1);

        Assert.Equal(0.5f, t);
        Assert.Equal(0.5f, tAtMidpoint);
        // Only the first search logs: its plane at x = 0.25 is far from the midpoint, while the
        // second one is met at once.
        Assert.Single(sink.Lines("too many iterations: 1, distance="));
    }

    /// <summary>
    /// The sine of the angle between equal rotations is 0, so a plain slerp would divide by it. The
    /// negated quaternion is the same rotation with the opposite sign.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void Slerp_of_equal_or_nearly_equal_rotations_is_finite(float t)
    {
        var q = Quaternion.CreateFromYawPitchRoll(0.4f, 0.1f, -0.2f);
        var nearly = Quaternion.Normalize(new Quaternion(q.X + 1e-7f, q.Y, q.Z, q.W));

        foreach (var other in new[] { q, nearly, -q })
        {
            var r = Slerp(q, other, t, true);
            Assert.True(float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Z) && float.IsFinite(r.W), $"{r}");
            Assert.Equal(1f, r.Length(), 4);
            // The absolute value is needed because q and -q both stand for the expected rotation.
            Assert.True(MathF.Abs(Quaternion.Dot(r, q)) > 0.9999f);
        }
    }

    [Fact]
    public void Slerp_halfway_between_two_rotations_about_one_axis_is_the_half_rotation()
    {
        var p = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0f);
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);

        var r = Slerp(p, q, 0.5f, true);

        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f), r, new QuaternionComparer(1e-5f));
        // Add sums the components and does not normalise.
        Assert.Equal(Add(p, q), new Quaternion(p.X + q.X, p.Y + q.Y, p.Z + q.Z, p.W + q.W));
    }

    [Fact]
    public void Smooth_damp_approaches_the_target_and_stays_unit()
    {
        var rot = Quaternion.Identity;
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var velocity = Vector4.Zero;

        // With no time passed the rotation must come back unchanged.
        Assert.Equal(rot, SmoothDamp(rot, target, ref velocity, 0.2f, 0f));
        // 120 steps of 1/60 s are 2 s, ten times the smoothing time.
        for (var i = 0; i < 120; i++)
        {
            rot = SmoothDamp(rot, target, ref velocity, 0.2f, 1f / 60f);
            Assert.Equal(1f, rot.Length(), 4);
        }

        Assert.True(Quaternion.Dot(rot, target) > 0.9999f);
    }

    /// <summary>
    /// The last row smooths over far less than one frame, where overshoot would be most likely.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0.3f)]
    [InlineData(10f, 0f, 0.3f)]
    [InlineData(0f, 10f, 0.0001f)]
    public void Smooth_damp_of_a_scalar_and_a_vector_approaches_and_never_passes_the_target(float from, float to, float smoothTime)
    {
        var scalar = from;
        var scalarRate = 0f;
        var vector = new Vector3(from, 0, -from);
        var vectorRate = Vector3.Zero;
        var target = new Vector3(to, 0, -to);
        for (var i = 0; i < 120; i++)
        {
            scalar = SmoothDampScalar(scalar, to, ref scalarRate, smoothTime, 1f / 60f);
            vector = SmoothDamp(vector, target, ref vectorRate, smoothTime, 1f / 60f);
            Assert.True(to > from ? scalar <= to : scalar >= to);
            // The offset from the target must not point along the direction of travel, which would
            // mean the vector has passed it.
            Assert.True(Vector3.Dot(target - new Vector3(from, 0, -from), vector - target) <= 0f);
            Assert.Equal(scalar, vector.X, 4);
        }

        Assert.Equal(to, scalar, 2);
    }

    [Fact]
    public void Smooth_damp_lands_on_the_target_with_zero_rate_when_a_step_would_pass_it()
    {
        // A large rate towards the target overshoots in one step: the guard stops it there.
        var rate = 500f;
        // At 500 per second one step covers about 8.3, while the target is 1 away.
        var vectorRate = new Vector3(500f, 0, 0);
        Assert.Equal(1f, SmoothDampScalar(0f, 1f, ref rate, 0.3f, 1f / 60f));
        // A rate left standing would carry the value past the target on the next step.
        Assert.Equal(0f, rate);
        Assert.Equal(Vector3.UnitX, SmoothDamp(Vector3.Zero, Vector3.UnitX, ref vectorRate, 0.3f, 1f / 60f));
        Assert.Equal(Vector3.Zero, vectorRate);
    }

    /// <summary>
    /// Only one turn is added, so -400 becomes -40 and stays negative; 725 + 360 = 1085 leaves 5.
    /// </summary>
    [Theory]
    [InlineData(-400f, -40f)]
    [InlineData(-90f, 270f)]
    [InlineData(725f, 5f)]
    public void Angles_normalise_by_adding_a_turn_and_taking_the_remainder(float angle, float expected)
    {
        Assert.Equal(expected, MathExtensions.NormalizeAngle(angle), 3);
    }

    [Fact]
    public void Euler_angles_of_single_axis_rotations_in_degrees()
    {
        Assert.Equal(30f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 30f * CarConstants.Deg2Rad).GetYaw(), 3);
        // Yaw is reported from 0 up to 360, so -30 degrees reads as 330.
        Assert.Equal(330f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -30f * CarConstants.Deg2Rad).GetYaw(), 3);
        Assert.Equal(20f, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20f * CarConstants.Deg2Rad).GetPitch(), 3);
        // This quaternion is slightly longer than unit: the sine comes to 2 * 0.7072 * 0.7072 =
        // 1.0002, for which an unclamped arcsine gives NaN.
        Assert.Equal(90f, new Quaternion(0.7072f, 0f, 0f, 0.7072f).GetPitch(), 3);
        Assert.Equal(45f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 45f * CarConstants.Deg2Rad).GetRoll(), 3);
    }
}
