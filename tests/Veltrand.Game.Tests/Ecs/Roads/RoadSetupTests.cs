/*
 * Checks how a loaded road is fitted to its surroundings and how start and finish markers become a
 * track length. Each test fills a TrackTestWorld with boxes, a baked road or markers, runs a few
 * frames and reads the resulting knots, singletons, stats and log lines. Wall measuring needs the
 * AllScenesLoadedTagEcs singleton, which the tests create by hand after placing the boxes; the
 * marker tests get their results without it. Warning counts matter as much as values, since the
 * systems run again every frame.
 */
using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Diagnostics;
using Veltrand.Game.Tests.Ecs;

namespace Veltrand.Game.Tests.Ecs.Roads;

public sealed class RoadSetupTests : IDisposable
{
    private readonly TrackTestWorld _track = new TrackTestWorld().WithServices();

    /// <summary>
    /// xUnit makes a new instance for each test case, so every row starts with its own world and an
    /// empty log.
    /// </summary>
    public void Dispose() => _track.Dispose();

    /// <summary>
    /// The road has two knots, so each missing side is warned about twice. A wall at 4 m sets the
    /// right extent to 4 and leaves the left at the baked 14; one at 20 m is out of reach, so both
    /// sides keep 14.
    /// </summary>
    [Theory]
    [InlineData(4f, 4f, 14f, 0, 1)]
    [InlineData(20f, 14f, 14f, 1, 1)]
    [InlineData(-6f, 14f, 6f, 1, 0)]
    public void Walls_within_the_baked_extent_are_measured_and_missing_ones_keep_it(float wallX, float right, float left, int rightWarnings, int leftWarnings)
    {
        _track.AddBox(new Vector3(0, -0.5f, 50), new Vector3(100, 1, 120));
        // The box is 1 m wide, so its centre is moved half a metre outwards to put the near face
        // exactly at wallX.
        _track.AddBox(new Vector3(wallX + (0.5f * MathF.Sign(wallX)), 1, 50), new Vector3(1, 2, 120));
        _track.AddRoad(StraightRoad(1, 100f));
        _track.Manager.CreateSingleton<AllScenesLoadedTagEcs>();

        _track.Frames(3);

        Assert.All(_track.Road.Knots.ToArray(), k => Assert.Equal((right, left), (MathF.Round(k.RightExtent, 3), MathF.Round(k.LeftExtent, 3))));
        Assert.Equal(2 * rightWarnings, _track.Count(LogLevel.Warning, "Cannot find right wall at "));
        Assert.Equal(2 * leftWarnings, _track.Count(LogLevel.Warning, "Cannot find left wall at "));
        // One line after three frames shows that the patch is not repeated.
        Assert.Equal(1, _track.Count(LogLevel.Info, "RoadBlob patched in "));
    }

    [Fact]
    public void Ground_1_5_m_below_a_knot_is_found_and_the_wall_rays_start_half_a_metre_above_it()
    {
        // The top of this ground lies at -2 + 0.5 = -1.5 m. Rays half a metre above it run at -1 m
        // and meet the kerb, whose near face is at x = 5.5 - 0.5 = 5; rays at the knot's own
        // height would pass over it.
        _track.AddBox(new Vector3(0, -2f, 50), new Vector3(100, 1, 120));
        // A kerb from the ground up to 0.8 m below the knot: only rays starting below that meet it.
        _track.AddBox(new Vector3(5.5f, -1.2f, 50), new Vector3(1, 0.6f, 120));
        _track.AddRoad(StraightRoad(1, 100f));
        _track.Manager.CreateSingleton<AllScenesLoadedTagEcs>();

        _track.Frames(3);

        Assert.Equal(5f, _track.Road.Knots[0].RightExtent, 3);
        Assert.Equal(0, _track.Count(LogLevel.Warning, "Cannot find ground at "));
    }

    [Fact]
    public void A_knot_over_a_hole_keeps_its_extents_with_one_warning_and_the_baked_road_never_changes()
    {
        var baked = StraightRoad(1, 100f);
        // The ground spans z = 90 to 110, so knot 1 at 100 m has ground and knot 0 does not. The
        // wall runs beside both, yet knot 0 keeps 14 m: without ground its walls are not measured.
        _track.AddBox(new Vector3(0, -0.5f, 100), new Vector3(40, 1, 20));
        _track.AddBox(new Vector3(3.5f, 1, 50), new Vector3(1, 2, 120));
        _track.AddRoad(baked);
        _track.Manager.CreateSingleton<AllScenesLoadedTagEcs>();

        _track.Frames(3);

        Assert.Equal(1, _track.Count(LogLevel.Warning, "Cannot find ground at <0, 0, 0>"));
        Assert.Equal((14f, 14f), (_track.Road.Knots[0].RightExtent, _track.Road.Knots[0].LeftExtent));
        Assert.Equal(3f, _track.Road.Knots[1].RightExtent, 3);
        // The patch goes into a separate blob, so the baked one can be used again.
        Assert.Equal(14f, baked.Knots[1].RightExtent);
        Assert.True(_track.Manager.HasComponent<ConstructRoadSystem.RoadPatchedTagEcs>(_track.Manager.Query().WithAll<RoadEcs>().Build().GetSingletonEntity()));
    }

    [Fact]
    public void The_road_waits_for_every_automatically_loaded_scene_and_the_physics_world()
    {
        _track.AddRoad(StraightRoad(1, 100f));

        _track.Frames(3);

        Assert.Equal(0, _track.Count(LogLevel.Info, "RoadBlob patched in "));
    }

    [Fact]
    public void Start_at_25_m_and_finish_at_1025_m_make_a_track_of_1000_m()
    {
        _track.AddRoad(StraightRoad(11, 100f));
        // The markers stand 2 m to either side of the line. Their positions are the nearest points
        // on the road, so the sideways shift does not count and the length is 1025 - 25 = 1000 m.
        _track.AddMarker<RaceStartPointTagEcs>(new Vector3(2, 0, 25));
        _track.AddMarker<RaceFinishPointTagEcs>(new Vector3(-2, 0, 1025));

        _track.Frames(3);

        Assert.Equal(25f, _track.Manager.GetSingleton<RaceStartPointEcs>().Position.Distance, 2);
        Assert.Equal(1025f, _track.Manager.GetSingleton<RaceFinishPointEcs>().Position.Distance, 2);
        Assert.Equal(1000f, _track.Stats.TrackLength, 1);
        Assert.Equal(1000f, _track.Manager.GetSingleton<TrackLengthEcs>().Value, 1);
        Assert.Equal(1, _track.Count(LogLevel.Info, "Start point at 25"));
        Assert.Equal(1, _track.Count(LogLevel.Info, "Finish point at 1025"));
    }

    /// <summary>
    /// The rows give differences of -400 m and 0 m, and both are refused. Stats then hold -1 and no
    /// TrackLengthEcs exists, so readers must allow for either. Four frames must bring just one
    /// warning.
    /// </summary>
    [Theory]
    [InlineData(500f, 100f)]
    [InlineData(300f, 300f)]
    public void A_finish_at_or_before_the_start_gives_no_track_length(float start, float finish)
    {
        _track.AddRoad(StraightRoad(6, 100f));
        _track.AddMarker<RaceStartPointTagEcs>(new Vector3(0, 0, start));
        _track.AddMarker<RaceFinishPointTagEcs>(new Vector3(0, 0, finish));

        _track.Frames(4);

        Assert.Equal(-1f, _track.Stats.TrackLength);
        Assert.False(_track.Manager.HasSingleton<TrackLengthEcs>());
        Assert.Equal(1, _track.Count(LogLevel.Warning, "Track length "));
    }

    [Fact]
    public void Two_start_points_give_no_track_length_and_one_warning()
    {
        _track.AddRoad(StraightRoad(6, 100f));
        _track.AddMarker<RaceStartPointTagEcs>(new Vector3(0, 0, 25));
        _track.AddMarker<RaceStartPointTagEcs>(new Vector3(0, 0, 50));
        _track.AddMarker<RaceFinishPointTagEcs>(new Vector3(0, 0, 525));

        _track.Frames(4);

        Assert.Equal(-1f, _track.Stats.TrackLength);
        Assert.False(_track.Manager.HasSingleton<TrackLengthEcs>());
        Assert.Equal(1, _track.Count(LogLevel.Warning, "Track length needs one start and one finish point, not 2 and 1"));
        // A wrong number of markers is reported as a warning; it must not surface as an error line
        // from a system.
        Assert.DoesNotContain(_track.LogLines.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_marker_that_is_not_over_the_road_is_warned_about_and_takes_the_road_start()
    {
        _track.AddRoad(StraightRoad(2, 100f));
        _track.AddMarker<RaceStartPointTagEcs>(new Vector3(300, 0, 50));

        _track.Frames(2);

        // A marker 300 m to the side finds no road position, so it falls back to distance 0 and
        // the start singleton still exists.
        Assert.Equal(0f, _track.Manager.GetSingleton<RaceStartPointEcs>().Position.Distance);
        Assert.Equal(1, _track.Count(LogLevel.Warning, "Start point <300, 0, 50> is not over the road"));
    }

    /// <summary>
    /// The road starts at the origin and runs along +z, so a knot or marker at z metres has road
    /// distance z. The extent of 14 m is what unmeasured sides keep.
    /// </summary>
    private static RoadBlob StraightRoad(int curves, float length) =>
        CarSplineUtils.ConstructRoadBlob(RoadSplineBuilder.Straight(Vector3.Zero, curves, length), 20f, 14f, 2f, 60f);
}
