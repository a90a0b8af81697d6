/*
 * Checks how a racing line is built from corner circles placed along a road, and the geometry
 * queries that read it. The construction tests bake a road from points, add circle entities, step
 * the track world and then read the finished line from its singleton or count log messages.
 * Circles must be added before the frames that are to use them, and Line works only once a line
 * exists. The remaining tests call the sweep, corner search, arc and line functions directly on
 * small hand-made shapes.
 */
using System.Numerics;
using Veltrand.CoreGamePlay;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Game.Tests.Ecs;
using Veltrand.GamePlay;
using static Veltrand.Core.MathUtils;

namespace Veltrand.Game.Tests.Ecs.Roads;

public sealed class RacingLineTests : IDisposable
{
    /// <summary>
    /// Runs 100 m along +Z, bends right through a quarter circle of radius 40 about (40, 0, 100),
    /// and leaves along +X. The tests' circle of radius 34 shares that centre, so it lies 6 m
    /// inside the road's middle.
    /// </summary>
    private static readonly Vector3[] NorthThenEast = [new(0, 0, 0), new(0, 0, 50), new(0, 0, 100), new(5.36f, 0, 120), new(20, 0, 134.64f), new(40, 0, 140), new(90, 0, 140), new(140, 0, 140)];

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with its
    /// own world and its log counts start afresh.
    /// </summary>
    private readonly TrackTestWorld _track = new();

    public void Dispose() => _track.Dispose();

    [Fact]
    public void One_circle_gives_start_arc_and_end_and_one_corner_tangent_to_the_road_ends()
    {
        _track.AddRoad(Bake([.. NorthThenEast, new(240, 0, 140)]));
        AddCircle(new Vector3(40, 0, 100), 34f, "first");

        _track.Frames();

        var line = Line();
        Assert.Equal(3, line.Segments.Length);
        var corner = Assert.Single(line.Corners.ToArray());
        Assert.Equal((1f, 1f / 34f), (corner.TurnDir, corner.Curvature));
        var arc = line.Segments[1];
        var start = line.Segments[0].ExitPoint;
        var end = line.Segments[2].EnterPoint;
        Assert.Equal(Vector3.Zero, start, new Vector3Comparer(1e-3f));
        AssertTangent(arc.EnterPoint, arc.Arc.Center, 34f, start);
        AssertTangent(arc.ExitPoint, arc.Arc.Center, 34f, end);
        // Angles grow from +X towards +Z. This bend goes from the circle's -X side to its +Z side,
        // from 180 down to 90 degrees, hence the minus sign.
        Assert.True(arc.Arc.Sweep < 0f, "a right turn sweeps negatively");
        Assert.True(corner.EnterPos < corner.ApexPos && corner.ApexPos < corner.ExitPos);
        Assert.Equal(1, _track.Count(LogLevel.Info, "Optimal road constructed in "));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Turns_of_one_direction_join_by_an_outer_tangent_and_opposite_turns_by_an_inner_one(bool opposite)
    {
        Vector3[] second = opposite
            ? [new(160, 0, 145.36f), new(174.64f, 0, 160), new(180, 0, 180), new(180, 0, 230), new(180, 0, 280)]
            : [new(160, 0, 134.64f), new(174.64f, 0, 120), new(180, 0, 100), new(180, 0, 50), new(180, 0, 0)];
        _track.AddRoad(Bake([.. NorthThenEast, .. second]));
        var c1 = new Vector3(40, 0, 100);
        var c2 = opposite ? new Vector3(140, 0, 180) : new Vector3(140, 0, 100);
        AddCircle(c2, 34f, "second");
        // The later corner is added first, so the checks on corner order pass only if the line
        // follows the road and not the order of creation.
        AddCircle(c1, 34f, "first");

        _track.Frames();

        var line = Line();
        Assert.Equal(4, line.Segments.Length);
        Assert.Equal(opposite ? -1f : 1f, line.Corners[1].TurnDir);
        var x = line.Segments[1].ExitPoint;
        var n = line.Segments[2].EnterPoint;
        AssertTangent(x, c1, 34f, n);
        AssertTangent(n, c2, 34f, x);
        var sideX = Cross2(c2 - c1, x - c1);
        var sideN = Cross2(c2 - c1, n - c2);
        // The sign tells on which side of the line between the centres a touch point lies. An
        // outer tangent keeps both on one side: for centres (40, 0, 100) and (140, 0, 100) the
        // points lie at z = 134 and both products are 3400. An inner tangent crosses over, so the
        // signs differ.
        Assert.Equal(opposite, MathF.Sign(sideX) != MathF.Sign(sideN));
        Assert.True(line.Corners[0].ApexPos < line.Corners[1].ApexPos);
    }

    /// <summary>
    /// A left turn needs a positive sweep and a right turn a negative one. A wrong sign is mended
    /// by a full turn: -0.5 + 6.2832 = 5.7832 for a left turn. A sweep with the right sign is left
    /// as it is.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, false, 5.7831855f)]
    [InlineData(0.5f, true, -5.7831855f)]
    [InlineData(0.5f, false, 0.5f)]
    [InlineData(-0.5f, true, -0.5f)]
    public void A_sweep_of_the_wrong_sign_for_its_turn_goes_the_other_way_round(float raw, bool turnRight, float expected) =>
        Assert.Equal(expected, ConstructOptimalRoadSystem.NormalizeSweep(raw, turnRight), 5);

    [Theory]
    [InlineData("apex off the road", 1)]
    [InlineData("snap points 600 m apart", 0)]
    public void A_track_whose_only_circle_is_unusable_tries_once_and_warns_once_over_60_frames(string fault, int apexErrors)
    {
        _track.AddRoad(Bake([.. NorthThenEast, new(240, 0, 140), new(440, 0, 140), new(640, 0, 140)]));
        if (fault == "apex off the road")
        {
            // Near the road, but so big that its arc's middle lies far beyond every road cell.
            AddCircle(new Vector3(-40, 0, 20), 38f, "bad");
        }
        else
        {
            var circle = AddCircle(new Vector3(40, 0, 100), 34f, "bad");
            circle.ManualSnapPoint = true;
            circle._manualSnapPoint2 = true;
            // About 100 m and 700 m along the road.
            circle.SnapPoint = new Vector3(-40, 0, 0);
            // The snap points are offsets from the circle's centre: (-40, 0, 0) lands on (0, 0,
            // 100), 100 m along. (537, 0, 40) lands on (577, 0, 140), which is 100 m of straight,
            // about 63 m of bend and 537 m more.
            circle.SnapPoint2 = new Vector3(537, 0, 40);
        }

        _track.Frames(60);

        Assert.False(_track.Manager.HasSingleton<OptimalRoadEcs>());
        // The counts stay at one after 60 frames because a failed set of circles is not tried
        // again until it changes.
        Assert.Equal(
            (1, 1, apexErrors),
            (_track.Count(LogLevel.Info, "Constructing optimal road..."), _track.Count(LogLevel.Warning, "No usable corner circle"), _track.Count(LogLevel.Error, "No apex for corner bad")));

        // A circle added later is a new set: the line is tried again and built.
        AddCircle(new Vector3(40, 0, 100), 34f, "late");
        _track.Frames();
        Assert.True(_track.Manager.HasSingleton<OptimalRoadEcs>());
        Assert.Equal(2, _track.Count(LogLevel.Info, "Constructing optimal road..."));
    }

    [Fact]
    public void A_circle_whose_apex_falls_off_the_road_is_dropped_before_the_line_is_built()
    {
        _track.AddRoad(Bake([.. NorthThenEast, new(240, 0, 140)]));
        AddCircle(new Vector3(40, 0, 100), 34f, "kept");

        // Near the road's start, but so big that its arc's middle lies far beyond every road cell.
        AddCircle(new Vector3(-40, 0, 20), 38f, "huge");

        _track.Frames();

        var line = Line();
        Assert.Equal(1, _track.Count(LogLevel.Error, "No apex for corner huge"));
        Assert.Equal(3, line.Segments.Length);
        // The first and last segments are only the line's ends, so they are left out. A dropped
        // circle that still kept its place would show up here as a radius of 0.
        Assert.All(line.Segments.ToArray()[1..^1], s => Assert.NotEqual(0f, s.Arc.Radius));
    }

    [Fact]
    public void Without_a_usable_circle_the_line_waits_and_the_owner_follows_the_line_and_the_road()
    {
        var road = _track.AddRoad(Bake([.. NorthThenEast, new(240, 0, 140)]));
        _track.Frames(2);
        Assert.False(_track.Manager.HasSingleton<OptimalRoadEcs>());

        AddCircle(new Vector3(40, 0, 100), 34f, "late");
        _track.Frames(2);
        Assert.True(_track.Manager.HasComponent<OptimalRoadBlobOwnerEcs>(road));
        Assert.Equal(1, _track.Count(LogLevel.Info, "OptimalRoadBlobOwnerEcs added"));

        _track.Manager.DestroyEntity(road);
        _track.Frames();
        Assert.Equal(1, _track.Count(LogLevel.Info, "OptimalRoadBlob disposed"));
    }

    /// <summary>
    /// With no corners the answer is -1. An entry at 80 is 70 m ahead of 10, beyond the limit of
    /// 50, so it is -1 too; one at 40 is 30 m ahead and is found. The corner entered at -15 ends at
    /// 5, behind the car, so the second is taken. In the last case the first corner's curvature of
    /// 0.02 is under the 0.05 asked for, and the second, with 0.1, wins.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 10f, 50f, 0f, -1)]
    [InlineData(new[] { 80f }, 10f, 50f, 0f, -1)]
    [InlineData(new[] { 40f, 120f }, 10f, 50f, 0f, 0)]
    [InlineData(new[] { -15f, 40f }, 10f, 50f, 0f, 1)]
    [InlineData(new[] { 40f, 55f }, 10f, 100f, 0.05f, 1)]
    public void The_nearest_turn_ahead_skips_corners_left_behind_and_stops_beyond_the_distance(float[] enters, float from, float max, float minCurvature, int expected)
    {
        // Each corner enters at the given position, has its apex 10 m on and its exit 20 m on; the second is the sharper.
        var corners = enters.Select((e, i) => new RaceCorner
        {
            EnterPos = new PosOnSpline(e),
            ApexPos = new PosOnSpline(e + 10f),
            ExitPos = new PosOnSpline(e + 20f),
            Curvature = i == 0 ? 0.02f : 0.1f,
        }).ToArray();

        Assert.Equal(expected, Bake(new(0, 0, 0), new(0, 0, 300)).FindNearestAheadTurnPoint(corners, new PosOnSpline(from), max, minCurvature));
    }

    [Fact]
    public void The_nearest_point_of_an_arcs_centre_is_its_start_and_a_missing_ray_reports_nothing()
    {
        var arc = new Arc { Radius = 10f, Center = new Vector3(5, 0, 5), StartAngle = CarConstantsHalfPi, Sweep = 1f };
        var line = new OptimalRoadBlob([], [new OptimalRoadBlob.Segment { Arc = arc, EnterPoint = new(5, 0, 15), ExitPoint = new(-5, 0, 5) }]);

        // Seen from the centre, all points of the arc are equally near, so the start is expected:
        // 10 m from (5, 0, 5) at 90 degrees is (5, 0, 15).
        Assert.Equal(new Vector3(5, 0, 15), arc.NearestPoint(arc.Center), new Vector3Comparer(1e-4f));
        Assert.False(line.NearestRayIntersection(new Vector3(100, 0, 100), NormVec3.Normalized(Vector3.UnitX), 60f, out var distance, out var index, out _));
        Assert.Equal((0f, -1), (distance, index));
        // The ray at z = 12 meets the full circle at x = -2.14 and x = 12.14. Only the first lies
        // within the arc's one radian of sweep, at about 136 degrees, so the distance is near
        // 17.9.
        Assert.True(line.NearestRayIntersection(new Vector3(-20, 0, 12), NormVec3.Normalized(Vector3.UnitX), 60f, out distance, out index, out var onArc));
        Assert.Equal((0, true), (index, onArc));
        Assert.InRange(distance, 15f, 25f);
    }

    [Fact]
    public void The_nearest_point_of_the_line_lies_on_an_arc_or_on_the_link_after_it()
    {
        var arc = new Arc { Radius = 10f, Center = new Vector3(0, 0, 50), StartAngle = CarConstantsHalfPi * 2f, Sweep = -CarConstantsHalfPi };
        var line = new OptimalRoadBlob([], [
            new OptimalRoadBlob.Segment { EnterPoint = Vector3.Zero, ExitPoint = Vector3.Zero },
            new OptimalRoadBlob.Segment { Arc = arc, EnterPoint = new(-10, 0, 50), ExitPoint = new(0, 0, 60) },
            new OptimalRoadBlob.Segment { EnterPoint = new(100, 0, 60), ExitPoint = new(100, 0, 60) },
        ]);

        // The link after an arc carries that arc's index, with the flag false. The query's height
        // of 3 is kept in the result.
        var onLink = line.NearestPoint(new Vector3(50, 3, 64), out var linkIndex, out var linkArc);
        // The point is (-7.2, 9.6) from the centre, 12 m out. Scaled by 10/12 to the radius it
        // becomes (-6, 8), which is (-6, 0, 58) in the world.
        var onCircle = line.NearestPoint(new Vector3(-7.2f, 0, 59.6f), out var arcIndex, out var arcArc);

        Assert.Equal((1, false), (linkIndex, linkArc));
        Assert.Equal(new Vector3(50, 3, 60), onLink, new Vector3Comparer(1e-3f));
        Assert.Equal((1, true), (arcIndex, arcArc));
        Assert.Equal(new Vector3(-6, 0, 58), onCircle, new Vector3Comparer(1e-3f));
    }

    private const float CarConstantsHalfPi = 1.5707964f;

    private static float Cross2(Vector3 u, Vector3 v) => (u.X * v.Z) - (u.Z * v.X);

    /// <summary>
    /// A tangent point must lie on the circle, to two decimals, and its radius must be at right
    /// angles to the line towards the other point. Both are measured in plan, without height. If
    /// the two points coincide in plan, the direction is not a number and the check fails.
    /// </summary>
    private static void AssertTangent(Vector3 touch, Vector3 center, float radius, Vector3 from)
    {
        Assert.Equal(radius, Vector3.Distance(ToLevel(touch, 0f), ToLevel(center, 0f)), 2);
        var along = Vector3.Normalize(ToLevel(from - touch, 0f));
        var radial = Vector3.Normalize(ToLevel(touch - center, 0f));
        Assert.True(MathF.Abs(Vector3.Dot(along, radial)) < 1e-3f, $"{touch} is no tangent point from {from}");
    }

    /// <summary>
    /// Returns the object it added, so a test can still set snap points on it, which must happen
    /// before the next frames are run.
    /// </summary>
    private RaceCornerCircle AddCircle(Vector3 center, float radius, string name)
    {
        var entity = _track.Manager.CreateEntity();
        var circle = new RaceCornerCircle { Radius = radius, Name = name };
        _track.Manager.AddComponent(entity, circle);
        _track.Manager.AddComponent(entity, new LocalToWorld(Matrix4x4.CreateTranslation(center)));
        return circle;
    }

    private OptimalRoadBlob Line() => _track.Manager.GetSingleton<OptimalRoadEcs>().RoadBlob.Value;

    private static RoadBlob Bake(params Vector3[] points) => CarSplineUtils.ConstructRoadBlob(RoadSplineBuilder.Smooth(points), 20f, 14f, 1f, 60f);
}
