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
        var approx = new CurveApprox([0f, 0.5f, 1f], [0f, 0.00005f, 10f], new CurveSample[3]);
        var road = new RoadBlob(
            [new BezierCurve(Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 10), new Vector3(0, 0, 10))], [10f], [approx], [],
            [new Knot(), new Knot()], [], [], 20f, Vector3.Zero);

        road.SplineToCurveByDistance(0.00002f, out _, out var t);

        Assert.Equal(0f, t);
    }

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
        Assert.Equal(new Vector3(-3, 0, 150), frame.GetSidePoint(-3f), new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void The_frame_blends_the_extents_of_its_knots_and_keeps_an_unclamped_distance()
    {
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
        var listed = Road.Cells[Utils.BinarySearch(Road.CellHashes, cell.Key)].CurveIndices.ToArray();

        Assert.Contains((ushort)0, listed);
        Assert.Contains((ushort)1, listed);
        Assert.Equal(100f, Road.GetNearestPointOnCurve(0, point, out _, out _).Distance, 3);
        Assert.Equal(100f, Road.GetNearestPointOnCurve(1, point, out _, out _).Distance, 3);
        Assert.Equal(100f, Road.GetNearestPoint(point, out _)!.Value.Distance, 3);
    }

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
