/*
 * Tests both halves of returning a player to the road: noticing that the car has stopped or drives
 * the wrong way, and moving it when a command asks for it. Most tests build a world with
 * RaceWorld, add a road and a car, then step it and count went-off-track events or read the car's
 * components. Detection only reports and leaves the car in place; the move needs a separate
 * command entity, made here by Request. Both work only while the race state tag is present.
 */
using System.Numerics;
using Veltrand.CoreGamePlay;
using Veltrand.Ecs.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using Veltrand.Game.Tests.Ecs.Roads;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.States;
using static Veltrand.Core.MathUtils;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.RaceSession;

/// <summary>A stopped or wrong-way player is noticed in the race state, and put back on the road on request.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class BackToTrackTests
{
    private const int Ticks = 30;

    private static RaceRulesWorld RaceWorld()
    {
        var world = new RaceRulesWorld();
        // The stop threshold is in seconds, 1.5 s or 90 steps, and the minimal speed in km/h, so
        // 10 is about 2.8 m/s. The speeds in the tests are in m/s and chosen around that value.
        world.Manager.CreateSingleton(new GameSettingsEcs { CarStopThreshold = 1.5f, CarMinimalSpeed = 10f, WrongWayTicks = Ticks, WrongWayThreshold = -0.2f });
        world.Tag<RaceState.RaceGameStateTagEcs>(true);
        return world;
    }

    private static void Drive(RaceRulesWorld world, Entity car, Vector3 velocity) =>
        world.Manager.SetComponent(car, new PhysicsVelocity { Linear = velocity });

    /// <summary>Steps until the first went-off-track event, at most <paramref name="limit"/>; the step count, or −1.</summary>
    private static int StepsToEvent(RaceRulesWorld world, List<int> events, int limit)
    {
        // Counts from the events already collected, so consecutive calls each measure the wait for
        // the next event. The −1 of a run without events fails the callers' range checks.
        var before = events.Count;
        for (var i = 1; i <= limit; i++)
        {
            world.Step();
            if (events.Count > before)
            {
                return i;
            }
        }

        return -1;
    }

    [Fact]
    public void A_slow_car_is_reported_after_the_start_grace_and_then_every_stop_threshold()
    {
        using var world = RaceWorld();
        world.StraightRoad();
        var car = world.Car(new Vector3(0, 0.5f, 50));
        // Each event becomes the number 1, as only the count matters. The list fills while the
        // world steps.
        var events = world.Collect<WentOffTrackGameEvent, int>(_ => 1);

        var first = StepsToEvent(world, events, 1400);
        // 21.5 s is the 1.5 s threshold after 20 s of start grace, which makes 1290 steps, with
        // one step of tolerance either way. The limit of 1400 leaves room beyond that.
        Assert.InRange(first, (21.5 * 60) - 1, (21.5 * 60) + 1);
        // After the first report only the threshold counts: 1.5 s × 60 = 90 steps.
        Assert.InRange(StepsToEvent(world, events, 200), 89, 91);
        Assert.Equal(2, world.LogLines.Lines.Count(l => l.Message == "Car stoped"));
        Assert.True(world.Manager.Exists(car));
    }

    [Fact]
    public void Once_faster_than_the_minimal_speed_a_car_is_reported_after_the_threshold_and_a_short_slowdown_resets_the_timer()
    {
        using var world = RaceWorld();
        world.StraightRoad();
        var car = world.Car(new Vector3(0, 0.5f, 50));
        var events = world.Collect<WentOffTrackGameEvent, int>(_ => 1);
        // 5 m/s is 18 km/h, above the minimal speed, which ends the start grace early.
        Drive(world, car, new Vector3(0, 0, 5));
        world.Step(5);

        // One second at 3.6 km/h is slow but shorter than the threshold. The single fast step
        // after it must clear the timer; otherwise the report would come after about 30 more steps
        // instead of 90.
        Drive(world, car, new Vector3(0, 0, 1));
        world.Step(60);
        Drive(world, car, new Vector3(0, 0, 5));
        world.Step();
        Drive(world, car, new Vector3(0, 0, 1));
        Assert.Empty(events);

        Assert.InRange(StepsToEvent(world, events, 200), 89, 91);
    }

    [Theory]
    [InlineData(Ticks, false)]
    [InlineData(Ticks + 1, true)]
    public void Driving_the_wrong_way_is_reported_on_the_step_after_the_wrong_way_ticks(int steps, bool reported)
    {
        using var world = RaceWorld();
        world.StraightRoad();
        // The road runs along +z, so this car both faces and moves against it, at 28.8 km/h.
        var car = world.Car(new Vector3(0, 0.5f, 150), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), new Vector3(0, 0, -8));
        var events = world.Collect<WentOffTrackGameEvent, int>(_ => 1);

        world.Step(steps);

        Assert.Equal(reported, events.Count == 1);
        Assert.Equal(reported ? 1 : 0, world.LogLines.Lines.Count(l => l.Message == "Wrong way detected"));
        Assert.True(world.Manager.Exists(car));
    }

    /// <summary>
    /// Each velocity fails the wrong-way check for a different reason: right direction, no
    /// movement, or a backward speed of 3.6 km/h that is under the minimum.
    /// </summary>
    public static TheoryData<string, Vector3> Interruptions() => new()
    {
        { "one step along the road", new(0, 0, 8) },
        { "one step standing still", Vector3.Zero },
        { "one step creeping backwards below the minimal speed", new(0, 0, -1) },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void A_step_that_is_no_wrong_way_step_starts_the_count_again(string because, Vector3 velocity)
    {
        using var world = RaceWorld();
        world.StraightRoad();
        // This car faces along the road and rolls backwards, so it is the movement that counts,
        // not the heading.
        var car = world.Car(new Vector3(0, 0.5f, 150), velocity: new Vector3(0, 0, -8));
        var events = world.Collect<WentOffTrackGameEvent, int>(_ => 1);

        // Stops one step short of a report. After the interruption another 30 steps must stay
        // silent, and only the next one reports, which shows that the count began again from zero.
        world.Step(Ticks);
        Drive(world, car, velocity);
        world.Step();
        Drive(world, car, new Vector3(0, 0, -8));
        world.Step(Ticks);

        Assert.True(events.Count == 0, because);
        world.Step();
        Assert.Single(events);
    }

    [Fact]
    public void A_standing_car_is_never_driving_the_wrong_way()
    {
        using var world = RaceWorld();
        world.StraightRoad();
        world.Car(new Vector3(0, 0.5f, 150));
        var events = world.Collect<WentOffTrackGameEvent, int>(_ => 1);

        // 90 steps are three times the wrong-way limit, yet well inside the start grace, so the
        // stopped-car check can't add an event of its own.
        world.Step(3 * Ticks);

        Assert.Empty(events);
        Assert.DoesNotContain(world.LogLines.Lines, l => l.Message == "Wrong way detected");
    }

    [Fact]
    public void Outside_the_race_state_nothing_is_checked()
    {
        using var world = RaceWorld();
        world.Tag<RaceState.RaceGameStateTagEcs>(false);
        world.StraightRoad();
        world.Car(new Vector3(0, 0.5f, 150), velocity: new Vector3(0, 0, -8));
        var events = world.Collect<WentOffTrackGameEvent, int>(_ => 1);

        // Long enough for both checks to have reported in the race state: the wrong-way one after
        // 31 steps, the stopped-car one after about 1290.
        world.Step(1400);

        Assert.Empty(events);
    }

    /// <summary>
    /// The command is an entity of its own, not a component on the car. The system destroys it once
    /// handled, so a test can tell from its existence whether it was consumed.
    /// </summary>
    private static Entity Request(RaceRulesWorld world)
    {
        var request = world.Manager.CreateEntity();
        world.Manager.AddComponent<CmdBackCarToTrackEcs>(request);
        return request;
    }

    /// <summary>A car off the road grid (so the binding leaves it) bound by hand at <paramref name="distance"/>, facing <paramref name="lane"/>.</summary>
    private static Entity Lost(RaceRulesWorld world, float distance, Vector3 lane)
    {
        // Starts tilted, far away and moving, so that none of the expected values can be left over
        // from the initial state.
        var car = world.Car(new Vector3(900, 3, 900), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2f), new Vector3(4, 5, 6));
        world.Manager.AddComponent(car, new RoadBoundEcs { IsCar = true, IsPlayer = true, PosOnRoad = new PosOnSpline(distance), LaneDir = NormVec3.CreateFromNorm(lane) });
        return car;
    }

    [Fact]
    public void With_the_road_straight_ahead_the_car_is_set_on_the_centre_line_at_its_own_distance_facing_its_lane()
    {
        using var world = RaceWorld();
        var road = world.StraightRoad();
        var car = Lost(world, 120f, Vector3.UnitZ);
        var request = Request(world);

        world.Step();

        var pose = world.Manager.GetComponent<LocalTransform>(car);
        // The distance comes from the road binding and not from the car's position, which is
        // nowhere near the road.
        Assert.Equal(road.EvaluateFrameOnCurve(120f).Position, pose.Position, new Vector3Comparer(1e-3f));
        Assert.Equal(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, pose.Rotation), new Vector3Comparer(1e-4f));
        Assert.False(world.Manager.Exists(request));
        var velocity = world.Manager.GetComponent<PhysicsVelocity>(car);
        Assert.Equal(Vector3.Zero, velocity.Angular);

        // The command waits one step for the velocity system, which runs before the return.
        Assert.Equal(new Vector3(0, 0, 15), world.Manager.GetComponent<CmdSetVelocityEcs>(car).LinearVelocity, new Vector3Comparer(1e-4f));
        world.Step();
        Assert.Equal(new Vector3(0, 0, 15), world.Manager.GetComponent<PhysicsVelocity>(car).Linear, new Vector3Comparer(1e-3f));
    }

    [Theory]
    [InlineData(BackCarToTrackSystem.StraightCosine, 0f)]
    [InlineData(0.9396925f, 60f)]
    public void A_lane_turned_by_exactly_20_degrees_from_the_road_ahead_counts_as_straight_and_a_hair_more_carries_the_car_to_the_end_of_the_next_stretch(float cosine, float ahead)
    {
        using var world = RaceWorld();
        var road = world.StraightRoad();
        // Builds a unit vector whose dot product with the road's +z direction is exactly the given
        // cosine; for 0.9396925 the sideways part is about 0.342.
        var lane = new Vector3(MathF.Sqrt(1f - (cosine * cosine)), 0f, cosine);

        var (position, direction) = BackCarToTrackSystem.FindPlacement(road, new PosOnSpline(100f), lane);

        Assert.Equal(100f + ahead, position.Z, 3);
        // A straight placement keeps the lane's own direction, while a car carried ahead takes the
        // road's direction at the new place, here +z.
        Assert.Equal(ahead == 0f ? lane : Vector3.UnitZ, direction, new Vector3Comparer(1e-5f));
    }

    [Fact]
    public void Before_a_sharp_bend_the_car_is_carried_ahead_in_30_m_steps_to_the_first_straight_stretch()
    {
        using var world = RaceWorld();

        // 100 m along +z, a tight right-hand hairpin, then 200 m along −z.
        var road = world.Road(CarSplineUtils.ConstructRoadBlob(RoadSplineBuilder.Smooth([new(0, 0, 0), new(0, 0, 100), new(15, 0, 115), new(30, 0, 100), new(30, 0, -100)]), 20f, 8f, 1f, 60f));
        // About 10 m before the bend, so the road ahead turns too sharply for the car to be set
        // down where it is.
        var start = road.GetNearestPoint(new Vector3(0, 0, 90), out _)!.Value;
        var car = Lost(world, start.Distance, Vector3.UnitZ);
        Request(world);

        world.Step();

        var pose = world.Manager.GetComponent<LocalTransform>(car);
        var placed = road.GetNearestPoint(pose.Position, out _)!.Value.Distance;
        // Placement moves in 30 m steps, so the distance gained divided by 30 must be a whole
        // number, and at least 1 as the start itself doesn't qualify.
        var steps = (placed - start.Distance) / 30f;
        Assert.True(steps >= 1f, $"placed {placed} m, the car was at {start.Distance} m");
        Assert.Equal(MathF.Round(steps), steps, 2);
        var facing = Vector3.Transform(Vector3.UnitZ, pose.Rotation);
        // A dot product above 0.999 allows about 2.5° between the car and the road at its new
        // place.
        Assert.True(Vector3.Dot(facing, road.EvaluateFrameOnCurve(placed).Dir) > 0.999f);
    }

    [Fact]
    public void A_request_left_when_the_race_ends_is_not_carried_out_and_without_a_player_it_only_goes()
    {
        using var world = RaceWorld();
        world.StraightRoad();
        var request = Request(world);
        // Ending the race before the first step leaves the request pending: it is neither carried
        // out nor destroyed.
        world.Tag<RaceState.RaceGameStateTagEcs>(false);
        var car = Lost(world, 50f, Vector3.UnitZ);

        world.Step(3);
        Assert.True(world.Manager.Exists(request));
        Assert.Equal(new Vector3(900, 3, 900), world.Manager.GetComponent<LocalTransform>(car).Position);

        // With the car gone and the race state back, the same request is consumed in one step, so
        // it can't linger and move a later player.
        world.Manager.DestroyEntity(car);
        world.Tag<RaceState.RaceGameStateTagEcs>(true);
        world.Step();
        Assert.False(world.Manager.Exists(request));
    }
}
