/*
 * Checks when a stuck bot is given a teleport target and where that target lies. The constructor
 * builds the ground, the road and the singletons the system reads; each test then places bots with
 * Drive and advances race time with Clock, which publishes the time and runs one step. Progress is
 * judged over one-second intervals, and enough slow ones in a row to fill the cooldown lead to a
 * search for a free place. A move shows as a TeleportObjectEcs on the bot; nothing here carries
 * the teleport out, so the tests remove the component themselves where they need a second move.
 */
using System.Numerics;
using Veltrand.Core;
using Veltrand.CoreGamePlay;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems.Physics;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;
using Veltrand.GamePlay.Services;
using Veltrand.GamePlay.States;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.Physics;

/// <summary>
/// Freeing stuck bots, on a straight road along +z over flat ground, with the race clock and the road positions
/// given directly (the clock's service and the road binding are the race session's).
/// </summary>
public sealed class AntiJamTests : IDisposable
{
    /// <summary>
    /// Fixed so that a test can replay the draws and compare the generator's state with the one in
    /// the world.
    /// </summary>
    private const uint Seed = 12345;

    private readonly WheelRig _rig = new(typeof(AntiJamSystem));
    private readonly RoadBlob _road = CarSplineUtils.ConstructRoadBlob(RoadSplineBuilder.Straight(new Vector3(0, 0, -50), 2, 100f), 20f, 14f, 2f, 60f);
    /// <summary>
    /// Race time of the latest Clock call. Tests may set it directly as a starting point; the world
    /// sees a time only when Clock publishes it.
    /// </summary>
    private double _time;

    public AntiJamTests()
    {
        // One metre thick and centred at −0.5, so the surface lies at height 0 and a place half a
        // metre up has Y = 0.5.
        PhysicsEntities.CreateStatic(_rig.Manager, Collider.Box(new Vector3(100, 1, 400), new CollisionFilter(WheelRig.GroundLayer, uint.MaxValue)), new Vector3(0, -0.5f, 50));
        _rig.Manager.CreateSingleton(new RoadEcs { RoadBlob = Veltrand.Engine.Entities.BlobStore.Wrap(_road) });
        _rig.Manager.CreateSingleton(new RandomEcs { Random = XorShiftRandom.FromState(Seed) });
        _rig.Manager.CreateSingleton(new RaceTimeEcs());
        _rig.Manager.CreateSingleton<RaceState.RaceGameStateTagEcs>();
        _rig.Manager.GetSingletonRef<GameSettingsEcs>().AntiJamCooldown = 3;

        // The physics world comes with the first step, as it has long before any race clock runs.
        _rig.Step();
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_bot_standing_still_from_10_s_with_a_3_s_cooldown_is_moved_at_about_13_s()
    {
        var bot = Bot(50);
        _time = 10;

        var at = StepUntilMoved(bot, 20);

        // The first time the system sees is 10 + 1/60, so three one-second intervals end near
        // 13.017. The upper bound leaves room for two more steps.
        Assert.InRange(at, 13.0, 13.05);
    }

    [Fact]
    public void One_moving_interval_between_slow_ones_starts_the_count_again()
    {
        var bot = Bot(50);
        _time = 10;
        StepFor(1.5);
        // At about 11.5 s, inside the interval from 11 to 12. That interval counts as moving and
        // clears the slow one before it, so three new slow intervals end at about 15.
        Drive(bot, 52); // 2 m in the second interval
        var at = StepUntilMoved(bot, 20);

        Assert.InRange(at, 15.0, 15.05);
    }

    [Theory]
    [InlineData(1.0f, false)] // exactly 1 m in exactly 1 s counts as moving
    [InlineData(0.99f, true)]
    public void Progress_of_exactly_1_m_s_counts_as_moving(float metresPerSecond, bool moved)
    {
        var bot = Bot(50);
        for (var second = 0; second <= 5; second++)
        {
            // The position is set before the clock, so the step at each second already sees the
            // distance covered by then. Six clock readings make five intervals, more than the
            // three the cooldown needs.
            Drive(bot, 50 + (second * metresPerSecond));
            Clock(10 + second);
        }

        Assert.Equal(moved, _rig.Manager.HasComponent<TeleportObjectEcs>(bot));
    }

    [Fact]
    public void Backing_up_5_m_and_driving_5_m_forward_counts_as_slow_both_times()
    {
        // With 2 s, two slow intervals are just enough: the bot must still be in place at 11 and
        // be moved at 12.
        _rig.Manager.GetSingletonRef<GameSettingsEcs>().AntiJamCooldown = 2;
        var bot = Bot(100);
        Clock(10);
        Drive(bot, 95);
        Clock(11);
        Assert.False(_rig.Manager.HasComponent<TeleportObjectEcs>(bot));
        // 5 m forward within the second, yet no gain on the 100 m held at 10 s, so this interval
        // has to count as slow as well.
        Drive(bot, 100);
        Clock(12);

        Assert.True(_rig.Manager.HasComponent<TeleportObjectEcs>(bot));
    }

    [Fact]
    public void The_players_car_and_a_bot_without_a_move_target_are_never_moved()
    {
        var player = Bot(50);
        _rig.Manager.RemoveComponent<CarBotEcs>(player);
        var parked = Bot(50);
        // Disabled, not removed: the component is still on the entity, and the system has to
        // respect its enabled state.
        _rig.Manager.SetComponentEnabled<AiMoveTargetEcs>(parked, false);
        _time = 10;

        StepFor(10);

        Assert.False(_rig.Manager.HasComponent<TeleportObjectEcs>(player));
        Assert.False(_rig.Manager.HasComponent<TeleportObjectEcs>(parked));
    }

    [Fact]
    public void A_bot_is_placed_on_the_road_near_where_it_stands_half_a_metre_up_facing_along_the_road_from_two_seeded_draws()
    {
        // It stands at the road's centre, its own chassis right where the place is looked for.
        var bot = Bot(50, chassis: true);
        Clock(10);
        Clock(11);
        Clock(12);
        // Read after the second slow interval and before the third, so the draws replayed from it
        // below are those of the search at 13 s.
        var state = _rig.Manager.GetSingleton<RandomEcs>().Random;
        Clock(13);

        var target = _rig.Get<TeleportObjectEcs>(bot).TargetPosition;
        var draws = state;
        var u1 = draws.NextFloat();
        var u2 = draws.NextFloat();
        var road = _road.EvaluateFrameOnCurve(50).Position;
        // A draw from 0 to 1 becomes an offset from −3 to 3 m around the bot's road point: 0.5
        // gives 0 and 0.75 gives 1.5. The first draw goes across the road, the second along it, so
        // swapping them fails the test.
        Assert.Equal(road.X + (6 * u1) - 3, target.Position.X, 5);
        Assert.Equal(road.Z + (6 * u2) - 3, target.Position.Z, 5);
        Assert.Equal(0.5f, target.Position.Y, 4);
        Assert.True(Vector3.Distance(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, target.Rotation)) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, target.Rotation)) < 1e-5f);
        // Equal states mean the search took two draws and no more.
        Assert.Equal(draws.State, _rig.Manager.GetSingleton<RandomEcs>().Random.State);

        // A full cooldown before the next move.
        _rig.Manager.RemoveComponent<TeleportObjectEcs>(bot);
        Clock(14);
        Clock(15);
        Assert.False(_rig.Manager.HasComponent<TeleportObjectEcs>(bot));
        Clock(16);
        Assert.True(_rig.Manager.HasComponent<TeleportObjectEcs>(bot));
    }

    [Fact]
    public void An_occupied_place_is_tried_again_after_each_further_slow_interval()
    {
        var bot = Bot(50);
        // Reaches 6 m across and 7 m along from the road point, beyond the 3 m the draws can shift
        // the place, so no draw finds a free spot. It is on the chassis layer, so it counts as
        // another car.
        var blocker = PhysicsEntities.CreateStatic(_rig.Manager, Collider.Box(new Vector3(12, 2, 14), new CollisionFilter(WheelRig.ChassisLayer, uint.MaxValue)), _road.EvaluateFrameOnCurve(50).Position);
        for (var second = 10; second <= 16; second++)
        {
            Clock(second);
        }

        Assert.False(_rig.Manager.HasComponent<TeleportObjectEcs>(bot));

        // The step's physics world still holds the blocker; the search after it finds the place free.
        _rig.Manager.DestroyEntity(blocker);
        Clock(17);
        Clock(18);
        Assert.True(_rig.Manager.HasComponent<TeleportObjectEcs>(bot));

        // Searched at 13 to 18, two draws each.
        var expected = XorShiftRandom.FromState(Seed);
        // NextUInt stands in for the search's NextFloat, which holds as long as both advance the
        // state by one step.
        for (var i = 0; i < 12; i++)
        {
            expected.NextUInt();
        }

        Assert.Equal(expected.State, _rig.Manager.GetSingleton<RandomEcs>().Random.State);
    }

    /// <summary>
    /// Without a chassis the bot is a bare entity and its place is only the road position. With one
    /// it gets a kinematic body, which gravity does not pull away from the spot under test.
    /// </summary>
    private Entity Bot(float position, bool chassis = false)
    {
        var at = _road.EvaluateFrameOnCurve(position).Position + new Vector3(0, 0.6f, 0);
        var bot = chassis
            ? _rig.Car(at, motion: BodyMotion.Kinematic)
            : _rig.Manager.CreateEntity();
        _rig.Manager.AddComponent(bot, new CarBotEcs());
        _rig.Manager.AddComponent(bot, new AiMoveTargetEcs());
        Drive(bot, position);
        return bot;
    }

    /// <summary>
    /// Also called for bots that already have the component, so it relies on AddComponent replacing
    /// the value.
    /// </summary>
    private void Drive(Entity bot, float position) =>
        _rig.Manager.AddComponent(bot, new RoadBoundEcs { PosOnRoad = new PosOnSpline(position) });

    /// <summary>One step at race time <paramref name="seconds"/>.</summary>
    private void Clock(double seconds)
    {
        _time = seconds;
        _rig.Manager.SetSingleton(new RaceTimeEcs { Value = RaceTime.FromSeconds(seconds) });
        _rig.Step();
    }

    private void StepFor(double seconds)
    {
        var end = _time + seconds;
        while (_time < end)
        {
            Clock(_time + (1 / 60.0));
        }
    }

    private double StepUntilMoved(Entity bot, double until)
    {
        while (_time < until)
        {
            Clock(_time + (1 / 60.0));
            if (_rig.Manager.HasComponent<TeleportObjectEcs>(bot))
            {
                return _time;
            }
        }

        // NaN lies outside any range, so a bot that is not moved in time fails the caller's range
        // check.
        return double.NaN;
    }
}
