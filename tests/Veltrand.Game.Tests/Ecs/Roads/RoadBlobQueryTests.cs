/*
 * Checks the lookups on a baked road: distance to curve parameter, nearest point, position ahead,
 * frame and side extents. Most tests share one static straight road of 300 m on which road
 * distance equals z, so expected values can be read straight from the coordinates. Two tests build
 * a RoadBlob by hand to get sample layouts that the straight road lacks. Because the road is
 * shared, a test that needs other knots makes a second blob through WithKnots.
 */
using System.Numerics;
using Veltrand.Core;
using Veltrand.CoreGamePlay;
using Veltrand.Ecs.Roads;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.Ecs.Roads;

public class RoadBlobQueryTests
{
    // Three straight 100 m curves along +z, sampled every 2 m: road distance equals z.
    private static readonly RoadBlob Road = CarSplineUtils.ConstructRoadBlob(RoadSplineBuilder.Straight(Vector3.Zero, 3, 100f), 20f, 14f, 2f, 60f);

    /// <summary>
    /// Distances outside 0 to 300 clamp to the road's ends. The two joints resolve to different
    /// sides: 100 m is the end of curve 0 (t = 1), while 200 m is the start of curve 2 (t = 0).
    /// Code that compares curve indices must cope with both.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0, 0f)]
    [InlineData(400f, 2, 1f)]
    [InlineData(100f, 0, 1f)]
    [InlineData(200f, 2, 0f)]
    [InlineData(150f, 1, 0.5f)]
    [InlineData(1f, 0, 0.01f)]
    public void A_road_distance_gives_its_curve_and_parameter(float distance, int curve, float t)
    {
        Road.SplineToCurveByDistance(distance, out var i, out var u);
        Assert.Equal(curve, i);
        Assert.Equal(t, u, 4);
    }

    [Fact]
    public void Samples_closer_than_the_epsilon_give_the_lower_samples_parameter()
    {
        // The first two samples are 0.00005 m apart. Interpolating at 0.00002 m would give 0.4 of
        // the way to t = 0.5, that is 0.2; the lookup must skip the division by so small a gap and
        // return the lower sample's 0.
        var approx = new CurveApprox([0f, 0.5f, 1f], [0f, 0.00005f, 10f], new CurveSample[3]);
        var road = new RoadBlob(
            [new BezierCurve(Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 10), new Vector3(0, 0, 10))], [10f], [approx], [],
            [new Knot(), new Knot()], [], [], 20f, Vector3.Zero);

        road.SplineToCurveByDistance(0.00002f, out _, out var t);

        Assert.Equal(0f, t);
    }

    [Theory]
    [InlineData(0f, 0f)] // the hairpin's centre: every sample 5 m away
    [InlineData(0f, 5f)] // on the apex
    [InlineData(5.5f, -3f)] // beside the start, the far leg 10 m off
    [InlineData(-4.9f, -2f)] // just inside the end
    [InlineData(12f, 20f)] // far away, outside both legs
    [InlineData(0.001f, -30f)] // behind both ends, nearly between them
    public void The_nearest_point_of_a_curve_is_its_nearest_segment_point_even_where_the_curve_turns_back(float x, float z)
    {
        // A hairpin of 41 samples: a half circle of 5 m from (5, 0, 0) round (0, 0, 5) to (−5, 0, 0), legs 10 m back.
        var points = new List<Vector3>();
        for (var i = 10; i > 0; i--)
        {
            points.Add(new Vector3(5, 0, -i));
        }

        // The arc supplies both (5, 0, 0) and the opposite end, so the legs stop at z = -1.
        // Repeating a joint point would make a segment of length 0, and the reference loop below
        // divides by that length.
        for (var i = 0; i <= 20; i++)
        {
            points.Add(new Vector3(5 * MathF.Cos(MathF.PI * i / 20), 0, 5 * MathF.Sin(MathF.PI * i / 20)));
        }

        for (var i = 1; i <= 10; i++)
        {
            points.Add(new Vector3(-5, 0, -i));
        }

        var samples = points.Select(p => new CurveSample(p, Vector3.UnitZ, Vector3.UnitY)).ToArray();
        var distances = new float[samples.Length];
        for (var i = 1; i < samples.Length; i++)
        {
            distances[i] = distances[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        }

        var approx = new CurveApprox([.. distances.Select((_, i) => i / (float)(samples.Length - 1))], distances, samples);
        var road = new RoadBlob(
            [new BezierCurve(points[0], points[0], points[^1], points[^1])], [distances[^1]], [approx], [],
            [new Knot(), new Knot()], [], [], 20f, Vector3.Zero);
        // The query floats 0.3 m above the hairpin's plane, so the expected distance includes
        // height.
        var query = new Vector3(x, 0.3f, z);

        var pos = road.GetNearestPointOnCurve(0, query, out var nearest, out var distance);

        // Every segment looked at, the first of equally near ones kept.
        var (bestSq, bestPos, bestPoint) = (float.PositiveInfinity, 0f, points[0]);
        // The point is clamped to its segment but the road position uses the unclamped s, so it
        // can run past the ends. For the query (0.001, -30) the nearest point is the start (5, 0,
        // -10), while the position is 0 - 20 = -20. The strict comparison keeps the first of
        // equally near segments, which decides the case at the hairpin's centre.
        for (var j = 0; j < points.Count - 1; j++)
        {
            var length = Vector3.Distance(points[j], points[j + 1]);
            var direction = (points[j + 1] - points[j]) / length;
            var s = Vector3.Dot(query - points[j], direction);
            var candidate = points[j] + (direction * Math.Clamp(s, 0f, length));
            if (Vector3.DistanceSquared(candidate, query) < bestSq)
            {
                (bestSq, bestPos, bestPoint) = (Vector3.DistanceSquared(candidate, query), distances[j] + s, candidate);
            }
        }

        // These comparisons have no tolerance, so the reference has to round as the tested method
        // does; rewriting the arithmetic of either can fail the test by a last digit.
        Assert.Equal(bestPos, pos.Distance);
        Assert.Equal(bestPoint, nearest);
        Assert.Equal(MathF.Sqrt(bestSq), distance);
    }

    /// <summary>
    /// The road ends at 300 m, so 299 + 5 stops there and 10 - 20 stops at 0. A NaN step also ends
    /// at 300, so no NaN position gets out.
    /// </summary>
    [Theory]
    [InlineData(10f, -20f, 0f)]
    [InlineData(299f, 5f, 300f)]
    [InlineData(10f, 5f, 15f)]
    [InlineData(10f, float.NaN, 300f)]
    public void AheadPos_clamps_to_the_road(float from, float by, float expected) =>
        Assert.Equal(expected, Road.AheadPos(new PosOnSpline(from), by).Distance, 3);

    [Fact]
    public void The_signed_distance_runs_from_the_first_position_to_the_second() =>
        Assert.Equal(-20f, RoadBlob.GetSignedDistance(new PosOnSpline(100f), new PosOnSpline(80f)));

    [Fact]
    public void The_frame_looks_along_the_road_with_its_right_and_up()
    {
        var frame = Road.EvaluateFrameOnCurve(150f);

        Assert.Equal(150f, frame.PosOnSpline.Distance);
        Assert.Equal(new Vector3(0, 0, 150), frame.Position, new Vector3Comparer(1e-3f));
        Assert.Equal(Vector3.UnitZ, frame.Dir.V, new Vector3Comparer(1e-5f));
        Assert.Equal(Vector3.UnitX, frame.RightDir.V, new Vector3Comparer(1e-5f));
        Assert.Equal(Vector3.UnitY, frame.Normal.V, new Vector3Comparer(1e-5f));
        Assert.Equal((14f, 14f), (frame.LeftExtent, frame.RightExtent));
        // Negative side offsets lie to the left: with forward +z and up +y, right is +x, so -3
        // gives x = -3.
        Assert.Equal(new Vector3(-3, 0, 150), frame.GetSidePoint(-3f), new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void The_frame_blends_the_extents_of_its_knots_and_keeps_an_unclamped_distance()
    {
        // The edit is made on a copied array and goes into a new blob, leaving the shared road at
        // 14 m for the other tests. At 150 m, halfway between knots 1 and 2, the right extent
        // blends to (4 + 8) / 2 = 6.
        var knots = Road.Knots.ToArray();
        knots[1].RightExtent = 4f;
        knots[2].RightExtent = 8f;
        var patched = Road.WithKnots(knots);

        Assert.Equal(6f, patched.EvaluateFrameOnCurve(150f).RightExtent, 3);
        Assert.Equal(14f, Road.EvaluateFrameOnCurve(150f).RightExtent);
        Assert.Equal(-5f, patched.EvaluateFrameOnCurve(-5f).PosOnSpline.Distance);
    }

    [Theory]
    [InlineData(3f, 40f, 40f)]
    [InlineData(-5f, 120f, 120f)]
    [InlineData(0f, 0.5f, 0.5f)]
    public void A_point_beside_the_road_finds_its_road_position_and_the_road_point(float x, float z, float expected)
    {
        var pos = Road.GetNearestPoint(new Vector3(x, 1f, z), out var nearest);

        Assert.NotNull(pos);
        Assert.Equal(expected, pos.Value.Distance, 3);
        Assert.Equal(new Vector3(0, 0, expected), nearest, new Vector3Comparer(1e-3f));
    }

    /// <summary>
    /// The rows cover three ways to miss: 500 m to the side where no cell is listed, 2 m before the
    /// first knot plane and 1 m past the last. In each case the out point is zero, so callers must
    /// test the result for null before using it.
    /// </summary>
    [Theory]
    [InlineData(500f, 0f, 50f)]
    [InlineData(0f, 0f, -2f)]
    [InlineData(0f, 0f, 301f)]
    public void A_point_in_no_listed_cell_or_before_the_first_or_past_the_last_knot_plane_has_no_road_position(float x, float y, float z)
    {
        var pos = Road.GetNearestPoint(new Vector3(x, y, z), out var nearest);

        Assert.Null(pos);
        Assert.Equal(Vector3.Zero, nearest);
    }

    [Fact]
    public void A_point_on_a_knot_plane_is_a_candidate_on_both_curves_that_meet_there()
    {
        var point = new Vector3(2f, 0f, 100f);
        var cell = Road.PointToCell(point);
        // CellHashes and Cells run in parallel, and the hashes must be sorted for the binary
        // search to give a usable index.
        var listed = Road.Cells[Utils.BinarySearch(Road.CellHashes, cell.Key)].CurveIndices.ToArray();

        Assert.Contains((ushort)0, listed);
        Assert.Contains((ushort)1, listed);
        Assert.Equal(100f, Road.GetNearestPointOnCurve(0, point, out _, out _).Distance, 3);
        Assert.Equal(100f, Road.GetNearestPointOnCurve(1, point, out _, out _).Distance, 3);
        Assert.Equal(100f, Road.GetNearestPoint(point, out _)!.Value.Distance, 3);
    }

    /// <summary>
    /// Positive is right of the line. For a right turn with extents 6 and 5 and a margin of 2, the
    /// inner value is 5 - 2 = 3 and the outer is -(6 - 2) = -4. A turn of 0 counts as right. An
    /// extent smaller than the margin, or NaN, gives 0 instead of crossing to the other side.
    /// </summary>
    [Theory]
    [InlineData(1f, 6f, 5f, 2f, 3f, -4f)]
    [InlineData(-1f, 1f, 5f, 2f, -0f, 3f)]
    [InlineData(0f, 6f, 1f, 2f, 0f, -4f)]
    [InlineData(1f, float.NaN, float.NaN, 2f, 0f, -0f)]
    public void Inner_and_outer_extents_take_the_turns_side_and_never_cross_the_line(float turn, float left, float right, float safe, float inner, float outer)
    {
        var frame = new RoadBlob.FrameOnCurve { LeftExtent = left, RightExtent = right };

        Assert.Equal(inner, frame.GetInnerExtent(turn, safe));
        Assert.Equal(outer, frame.GetOuterExtent(turn, safe));
    }

    [Fact]
    public void The_queries_a_bot_calls_every_step_allocate_nothing()
    {
        // The results feed a sum that is checked at the end, so the measured calls must also have
        // found a road position.
        var sum = 0f;
        void Step()
        {
            sum += Road.GetNearestPoint(new Vector3(1f, 0f, 123f), out _)?.Distance ?? 0f;
            sum += Road.EvaluateFrameOnCurve(222f).RightExtent;
            sum += Road.AheadPos(new PosOnSpline(100f), 30f).Distance;
        }

        Assert.Equal(0, Allocations.SteadyState(Step));
        Assert.True(sum > 0f);
    }
}
