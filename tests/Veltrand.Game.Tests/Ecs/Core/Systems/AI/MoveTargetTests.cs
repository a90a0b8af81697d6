/*
 * Runs the systems on a straight 300 m road and checks the move target that bots receive. A test
 * builds the world and road, places bots, steps once or more, then reads the target component and
 * whether it is enabled. Ordinary bots aim ahead of themselves, while stalkers aim at another car
 * and need the race state to be set first. Cars stay where the test puts them, so positions can be
 * compared across steps. The shared xUnit collection keeps these tests from running in parallel
 * with others in it.
 */
using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Game.Tests.GamePlay.Data;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.AI;

/// <summary>Every bot's move target ahead on the road, the stalkers' at the leading car, and the road end that takes it away.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class MoveTargetTests
{
    /// <summary>
    /// The look-ahead is forward speed times look-ahead time, but at least the 5 m from the
    /// settings: 20 m/s × 1.5 s gives 100 + 30 = 130 m, while standing or rolling back gives 105 m.
    /// </summary>
    [Theory]
    [InlineData("standing", 0f, 1f, 105f)]
    [InlineData("rolling back", -6f, 1f, 105f)]
    [InlineData("at 20 m/s with 1 s of look-ahead", 20f, 1f, 120f)]
    [InlineData("at 20 m/s with 1.5 s of look-ahead", 20f, 1.5f, 130f)]
    [InlineData("near the end: the end itself", 30f, 1f, 300f)]
    public void A_bot_aims_its_look_ahead_time_of_forward_speed_ahead_at_least_the_least_distance_and_at_most_the_road_end(string because, float speed, float lookAhead, float expected)
    {
        using var world = new BotWorld();
        var road = world.Rules.StraightRoad();
        // An expected 300 marks the road-end row. That bot starts at 285 m, where 30 m of
        // look-ahead would reach 315 m and must be cut to the end.
        var z = expected == 300f ? 285f : 100f;
        var bot = world.Bot(new Vector3(1f, 0.5f, z), world.Profile(lookAheadTime: lookAhead, reachDistance: 1f), new Vector3(0f, 0f, speed));

        world.Step();

        Assert.True(world.HasTarget(bot), because);
        var target = world.Target(bot);
        var frame = road.EvaluateFrameOnCurve(expected);
        Assert.Equal(expected, target.CurvePoint.Distance, 2);
        Assert.Equal(frame.Position, target.PositionOnCurve, new Roads.Vector3Comparer(0.05f));
        Assert.Equal(Vector3.UnitZ, target.LanePlaneDir, new Roads.Vector3Comparer(1e-4f));
        Assert.Equal(Vector3.UnitX, target.RightPlaneDir, new Roads.Vector3Comparer(1e-4f));
        // Ordinary bots keep the 2 m safe side from the settings off both edges.
        Assert.Equal(frame.RightExtent - 2f, target.RightExtent, 3);
        Assert.Equal(frame.LeftExtent - 2f, target.LeftExtent, 3);
    }

    [Fact]
    public void A_safe_side_wider_than_half_the_road_leaves_no_width_never_a_negative_one()
    {
        using var world = new BotWorld();
        world.Rules.StraightRoad();
        // Settings returns a reference to the singleton, so this assignment changes the value the
        // systems read. The road has 14 m on either side, so subtracting 20 would give -6 without
        // the clamp to 0.
        world.Settings.RoadSafeSide = 20f;
        var bot = world.Bot(new Vector3(0f, 0.5f, 100f), world.Profile());

        world.Step();

        Assert.Equal(0f, world.Target(bot).RightExtent);
        Assert.Equal(0f, world.Target(bot).LeftExtent);
    }

    [Theory]
    [InlineData("exactly the reach distance left", 0f, false)]
    [InlineData("a hair less left", 1f, true)]
    public void A_bot_with_less_than_its_reach_distance_left_is_tagged_and_loses_its_target_in_the_same_update(string because, float nudge, bool arrived)
    {
        using var world = new BotWorld();
        var road = world.Rules.StraightRoad();
        var bot = world.Bot(new Vector3(0f, 0.5f, 280f), world.Profile(reachDistance: 1f), new Vector3(0f, 0f, 5f));
        // The first step binds the bot to the road, which the distance read below depends on, and
        // shows that it has a target to lose.
        world.Step();
        Assert.True(world.HasTarget(bot));

        // The profile's reach set to what is left, or a hair more; nothing moves the bot.
        var left = road.EndPos.Distance - world.Manager.GetComponent<RoadBoundEcs>(bot).PosOnRoad.Distance;
        // BitIncrement gives the next larger float, so the two rows differ by the smallest
        // possible amount. They pin a strict comparison: a distance left equal to the reach is not
        // yet an arrival.
        var reach = nudge == 0f ? left : MathF.BitIncrement(left);
        world.Manager.SetComponent(bot, new CarBotEcs { BotData = world.Profile(reachDistance: reach) });
        world.Step();

        Assert.True(arrived == world.Manager.HasComponent<ReachedRoadEndTagEcs>(bot), because);
        Assert.Equal(!arrived, world.HasTarget(bot));

        // For good: the target systems pass an arrived bot over.
        world.Step(3);
        Assert.Equal(!arrived, world.HasTarget(bot));
    }

    [Fact]
    public void A_stalker_aims_at_the_foremost_other_car_with_the_full_width_and_at_the_one_behind_when_it_leads()
    {
        using var world = new BotWorld();
        var road = world.Rules.StraightRoad();
        world.Race();
        var profile = world.Profile();
        var stalker = world.Bot(new Vector3(0f, 0.5f, 100f), profile, stalker: true);
        var leader = world.Bot(new Vector3(2f, 0.5f, 150f), profile);
        world.Bot(new Vector3(-2f, 0.5f, 120f), profile);

        world.Step();

        var target = world.Target(stalker);
        Assert.True(world.HasTarget(stalker));
        // A chased car is given by its position alone; the curve distance stays 0 for a stalker,
        // so it must not be read as a place on the road.
        Assert.Equal(0f, target.CurvePoint.Distance);
        // The target is the centre-line point level with the leader at 150 m, although the leader
        // itself is 2 m to the right.
        Assert.Equal(road.EvaluateFrameOnCurve(150f).Position, target.PositionOnCurve, new Roads.Vector3Comparer(0.05f));
        // The stalker gets the whole 14 m, whereas the leader, an ordinary bot, has 12 m after the
        // safe side.
        Assert.Equal(14f, target.RightExtent, 3);
        Assert.Equal(14f, target.LeftExtent, 3);
        Assert.Equal(12f, world.Target(leader).RightExtent, 3);

        // Now the stalker leads at 200 m. It is left out of its own search, so the foremost other
        // car is still the one at 150 m, behind it.
        world.Rules.Place(stalker, new Vector3(0f, 0.5f, 200f));
        world.Step();
        Assert.Equal(road.EvaluateFrameOnCurve(150f).Position, world.Target(stalker).PositionOnCurve, new Roads.Vector3Comparer(0.05f));
    }

    [Fact]
    public void A_stalker_waits_on_a_disabled_target_before_the_race_and_keeps_its_target_when_alone()
    {
        using var world = new BotWorld();
        world.Rules.StraightRoad();
        var profile = world.Profile();
        var stalker = world.Bot(new Vector3(0f, 0.5f, 100f), profile, stalker: true);
        var other = world.Bot(new Vector3(0f, 0.5f, 150f), profile);
        world.Step();
        Assert.False(world.HasTarget(stalker));

        world.Race();
        world.Step();
        var chased = world.Target(stalker);
        // With no other car left, the last target must stay enabled and unchanged rather than be
        // cleared.
        world.Manager.DestroyEntity(other);
        world.Step(2);

        Assert.True(world.HasTarget(stalker));
        Assert.Equal(chased.PositionOnCurve, world.Target(stalker).PositionOnCurve);
    }
}
