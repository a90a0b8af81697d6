/*
 * Checks the two minimap events by running one system at a time in a presentation world and
 * recording what a listener receives. The state event goes out each frame with the cars'
 * positions, the player's heading and a zoom that eases toward a target set by the nearest rival.
 * The road event goes out once with the curves and a start pose. Listeners are registered before
 * the first update, so the first event is caught too.
 */
using System.Numerics;
using Veltrand.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.Game.Tests.Ecs.Core.Systems;

/// <summary>The minimap's road, sent once per race, and its per-frame state with the eased zoom.</summary>
public sealed class MinimapTests
{
    /// <summary>
    /// Between 20 m and 120 m the target rises linearly from 80 to 120: at 70 m it is 80 + 40 · (70
    /// − 20) / 100 = 100. Outside that range it is clamped, and a NaN distance must end at 120
    /// rather than spread into the zoom.
    /// </summary>
    public static TheoryData<float, float> ZoomTargets() => new()
    {
        // nearest rival (m), zoom target
        { 5, 80 },
        { 20, 80 },
        { 70, 100 },
        { 120, 120 },
        { 500, 120 },
        { float.NaN, 120 },
    };

    [Theory]
    [MemberData(nameof(ZoomTargets))]
    public void The_zoom_target_widens_with_the_nearest_rival_between_20_and_120_metres(float nearest, float target)
    {
        using var world = new PresentationFixture(typeof(MinimapBroadcastStateSystem));
        var minimap = world.World.GetExistingSystem<MinimapBroadcastStateSystem>();
        // The second rival, 1000 m behind, must not matter while a nearer one exists.
        minimap.SetEnemiesPositions([new Vector3(0, 0, nearest), new Vector3(0, 0, -1000)]);

        // From the first ease's 0.15 of the target.
        Assert.Equal(target, minimap.CalculateZoom(Vector3.Zero) / 0.15f, 3);
    }

    [Fact]
    public void Without_rivals_the_zoom_eases_from_zero_toward_80_per_frame()
    {
        using var world = new PresentationFixture(typeof(MinimapBroadcastStateSystem));
        var seen = world.Listen<MinimapStateGameEvent, (int Rivals, float Zoom)>(e => (e.EnemiesPositions.Length, e.Zoom));
        var player = world.Car(new Vector3(1, 0, 2));
        world.Manager.AddComponent<PlayerTagEcs>(player);

        world.Frames(3);

        Assert.Equal([0, 0, 0], seen.Select(s => s.Rivals));
        // Each frame closes 0.15 of the gap to 80: 0 + 0.15 · 80 = 12, then 12 + 0.15 · 68 = 22.2,
        // then 22.2 + 0.15 · 57.8 = 30.87.
        Assert.Equal([12f, 22.2f, 30.87f], seen.Select(s => MathF.Round(s.Zoom, 2)));
    }

    [Fact]
    public void Cars_show_at_their_road_points_and_the_player_with_its_heading_in_degrees()
    {
        using var world = new PresentationFixture(typeof(MinimapBroadcastStateSystem));
        var seen = world.Listen<MinimapStateGameEvent, (Vector3[] Rivals, Vector3 Player, float Yaw)>(e => (e.EnemiesPositions.ToArray(), e.PlayerPosition, e.PlayerYaw));
        var player = world.Car(new Vector3(1, 0.5f, 2));
        world.Manager.AddComponent<PlayerTagEcs>(player);
        world.Manager.SetComponent(player, LocalTransform.FromPositionRotation(new Vector3(1, 0.5f, 2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2)));
        var rival = world.Car(new Vector3(30, 0.5f, 2));
        // The road point lies 5 m beside the body, so the assertion can tell which of the two the
        // event carries.
        world.Manager.SetComponent(rival, world.Manager.GetComponent<RoadBoundEcs>(rival) with { SplinePoint = new Vector3(25, 0, 2) });

        world.Frames();

        var (rivals, at, yaw) = Assert.Single(seen);
        Assert.Equal([new Vector3(25, 0, 2)], rivals);
        Assert.Equal(new Vector3(1, 0, 2), at);
        Assert.Equal(90f, yaw, 3);
    }

    [Fact]
    public void The_road_is_sent_once_with_the_last_spawn_point_and_a_list_the_receiver_may_keep()
    {
        var log = new CapturingLogSink();
        // Opened before the world is created and, by the order of using, closed after it is
        // disposed, so the log covers the world's whole life.
        using var scope = Log.BeginScope(log);
        using var world = new PresentationFixture(typeof(MinimapInitializeSystem));
        var seen = world.Listen<MinimapInitializeGameEvent, (IReadOnlyList<BezierCurve> Curves, Vector3 Start, float Yaw)>(e => (e.Curves, e.StartPointPosition, e.StartPointYaw));
        var road = CarSplineUtils.ConstructRoadBlob(RoadSplineBuilder.Straight(Vector3.Zero, 2, 10f), 20f, 14f, 1f, 60f);
        world.Manager.CreateSingleton(new RoadEcs { RoadBlob = new BlobHandle<RoadBlob>(road) });
        // The two points differ in place and heading, so the event shows which one was used: the
        // second, at z = 2 and 270°.
        foreach (var (z, degrees) in new[] { (1f, 0f), (2f, 270f) })
        {
            var point = world.Manager.CreateEntity();
            world.Manager.AddComponent(point, new SpawnPointEcs());
            world.Manager.AddComponent(point, LocalTransform.FromPositionRotation(new Vector3(0, 0, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, float.DegreesToRadians(degrees))));
        }

        world.World.Update(5 * PresentationFixture.FrameSeconds);

        var (curves, start, yaw) = Assert.Single(seen);
        Assert.Equal(road.Curves.ToArray(), curves);
        // IsType wants exactly this type, so handing out the road's own curve storage or a
        // read-only wrapper fails here.
        Assert.IsType<List<BezierCurve>>(curves);
        Assert.Equal(new Vector3(0, 0, 2), start);
        Assert.Equal(270f, yaw, 2);
        Assert.DoesNotContain(log.Lines, l => l.Message.StartsWith("Orphan event", StringComparison.Ordinal));
    }
}
