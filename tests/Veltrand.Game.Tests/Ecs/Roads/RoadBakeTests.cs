/*
 * Checks how a spline of knots is baked into a RoadBlob and how its corner list is thinned. The
 * tests give CarSplineUtils small splines or corner lists built in code, then read back the
 * samples, corners, knots and grid cells. Bake is the common path for roads through given points;
 * the tests of tiny curves and refused input call ConstructRoadBlob themselves because they need
 * other knots or settings.
 */
using System.Numerics;
using Veltrand.CoreGamePlay;
using Veltrand.Ecs.Roads;

namespace Veltrand.Game.Tests.Ecs.Roads;

public class RoadBakeTests
{
    /// <summary>
    /// The apexes lie 15 m apart, so one must go. TurnDir serves here as a label, 0 for the first
    /// corner and 1 for the second: curvatures 0.05 and 0.08 leave label 1, a tie leaves label 0.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.08f, 1)]
    [InlineData(0.08f, 0.05f, 0)]
    [InlineData(0.05f, 0.05f, 0)]
    public void Corners_closer_than_20_m_keep_only_the_sharper_one_or_on_a_tie_the_first(float first, float second, int kept)
    {
        var corners = new List<RaceCorner>
        {
            new() { ApexPos = new PosOnSpline(100f), Curvature = first, TurnDir = 0 },
            new() { ApexPos = new PosOnSpline(115f), Curvature = second, TurnDir = 1 },
        };

        CarSplineUtils.ThinCorners(corners);

        Assert.Equal(kept, Assert.Single(corners).TurnDir);
    }

    [Fact]
    public void Corners_20_m_apart_or_more_are_all_kept()
    {
        // The gaps are 20 m and 25 m, so the first sits exactly on the limit and must still count
        // as far enough apart.
        var corners = new List<RaceCorner> { new() { ApexPos = new PosOnSpline(0f) }, new() { ApexPos = new PosOnSpline(20f) }, new() { ApexPos = new PosOnSpline(45f) } };

        CarSplineUtils.ThinCorners(corners);

        Assert.Equal(3, corners.Count);
    }

    /// <summary>
    /// With 2 m segments, a 0.3 m curve is shorter than one segment but still needs a sample at
    /// both ends to interpolate between. At length 0 the knots coincide, so a plain normalise or a
    /// division by the length would give NaN, which the finite checks catch.
    /// </summary>
    [Theory]
    [InlineData(0.3f)]
    [InlineData(0f)]
    public void A_curve_shorter_than_one_segment_or_of_no_length_still_gets_two_samples_and_sound_frames(float length)
    {
        var spline = new RoadSpline
        {
            Knots =
            [
                new BezierKnot { Position = Vector3.Zero, TangentOut = new Vector3(0, 0, length / 3) },
                new BezierKnot { Position = new Vector3(0, 0, length), TangentIn = new Vector3(0, 0, -length / 3) },
            ],
        };

        var road = CarSplineUtils.ConstructRoadBlob(spline, 20f, 6f, 2f, 60f);
        var frame = road.EvaluateFrameOnCurve(length / 2);

        Assert.Equal([0f, 1f], road.CurveApproxes[0].Times.ToArray());
        Assert.Equal(length, road.RoadLength, 4);
        Assert.True(float.IsFinite(frame.LeftExtent) && float.IsFinite(frame.RightExtent));
        Assert.True(float.IsFinite(frame.Dir.X) && float.IsFinite(frame.Position.Z));
    }

    [Fact]
    public void A_sharp_right_turn_becomes_one_corner_with_its_centre_on_the_right()
    {
        // North, then a tight quarter turn to the east (radius about 30 m), then east.
        var road = Bake(new(0, 0, 0), new(0, 0, 60), new(9, 0, 81), new(30, 0, 90), new(90, 0, 90));

        // The ideal quarter circle has its centre at (30, 0, 60) and is about 47 m long, so it
        // covers roughly 60 m to 107 m of road, which fits the apex range below.
        var corner = Assert.Single(road.RaceCorners.ToArray());

        Assert.Equal(1f, corner.TurnDir);
        Assert.True(corner.Center.X > 10f && corner.Center.Z < 85f, $"centre {corner.Center}");
        Assert.Equal((0f, 0f), (corner.EnterPos.Distance, corner.ExitPos.Distance));
        Assert.InRange(corner.ApexPos.Distance, 60f, 110f);
    }

    [Fact]
    public void The_same_turn_to_the_left_turns_the_other_way()
    {
        var road = Bake(new(0, 0, 0), new(0, 0, 60), new(-9, 0, 81), new(-30, 0, 90), new(-90, 0, 90));

        Assert.Equal(-1f, Assert.Single(road.RaceCorners.ToArray()).TurnDir);
    }

    [Fact]
    public void The_knots_carry_the_maximum_extent_and_their_horizontal_forward()
    {
        // The first stretch climbs 5 m, so the curve's own direction can have a Y part; the plane
        // direction must be flattened and still have length 1.
        var road = Bake(new(0, 0, 0), new(0, 5, 50), new(0, 5, 100));

        Assert.All(road.Knots.ToArray(), k => Assert.Equal((14f, 14f), (k.LeftExtent, k.RightExtent)));
        Assert.All(road.Knots.ToArray(), k => Assert.Equal(0f, k.PlaneDir.Y));
        Assert.Equal(1f, road.Knots[1].PlaneDir.Length(), 4);
    }

    [Fact]
    public void A_cell_whose_centre_lies_far_below_the_road_is_not_given_the_curve()
    {
        // The grid's base height is that of the road's lowest point; a road climbing 60 m leaves the high end's
        // cells (measured from base height) beyond reach of the curve there.
        var road = Bake(new(0, 0, 0), new(0, 0, 40), new(0, 60, 80), new(0, 60, 120));
        var high = road.PointToCell(new Vector3(0, 60, 110));

        Assert.Null(road.GetNearestPoint(new Vector3(0, 60, 110), out _));
        Assert.DoesNotContain(high.Key, road.CellHashes.ToArray());
        Assert.NotNull(road.GetNearestPoint(new Vector3(0, 0, 10), out _));
    }

    /// <summary>
    /// Each row breaks one argument: too few knots, a cell size of 0, a segment length of 0.
    /// Assert.Throws accepts exactly ArgumentException, not a derived type.
    /// </summary>
    [Theory]
    [InlineData(1, 20f, 1f)]
    [InlineData(2, 0f, 1f)]
    [InlineData(2, 20f, 0f)]
    public void Broken_bake_input_is_refused_naming_what_is_wrong(int knots, float cellSize, float segment)
    {
        var spline = RoadSplineBuilder.Straight(Vector3.Zero, 1, 50f);
        // One straight curve has two knots, so 1 drops the last knot and 2 drops none.
        spline.Knots.RemoveRange(knots, spline.Knots.Count - knots);

        var error = Assert.Throws<ArgumentException>(() => CarSplineUtils.ConstructRoadBlob(spline, cellSize, 14f, segment, 60f));

        Assert.Matches("knots|cellSize|segmentLength", error.Message);
    }

    private static RoadBlob Bake(params Vector3[] points) =>
        CarSplineUtils.ConstructRoadBlob(RoadSplineBuilder.Smooth(points), 20f, 14f, 1f, 60f);
}
