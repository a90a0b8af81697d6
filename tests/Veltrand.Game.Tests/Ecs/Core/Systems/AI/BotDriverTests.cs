/*
 * Steps bots through a BotWorld and reads back their steering, pedals and AI state. A test first
 * builds the road, usually sets the race state, then places a bot with a profile, position and
 * velocity, and only then steps. Other cars are added through the world's rules and act as traffic
 * without being driven. Expected values are worked out from the step length, the profile or the
 * distances chosen in the test. In the theories the text parameter names the case when an assert
 * fails.
 */
using System.Numerics;
using Veltrand.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Physics;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay.States;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.AI;

/// <summary>The bot driver: its state, the lane it aims for among the traffic, and the steering towards its aim.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class BotDriverTests
{
    /// <summary>
    /// Expected rates are multiplied by this, so it has to equal the time one BotWorld step
    /// advances.
    /// </summary>
    private const float Step = 1f / 60f;

    [Fact]
    public void A_bot_without_a_target_lets_go_of_the_wheel_and_the_accelerator_at_once_and_stands_on_its_road_end_brake()
    {
        using var world = new BotWorld();
        var road = world.Rules.StraightRoad();
        world.Race();
        // With a reach distance as long as the road, the end counts as reached from the start, so
        // the bot has no target and holds the brake value given here.
        var bot = world.Bot(new Vector3(0f, 0.5f, 100f), world.Profile(reachDistance: road.RoadLength, reachedBrake: 0.7f), new Vector3(0f, 0f, 10f));
        // The wheel and the accelerator start away from zero, so finding zero after a single step
        // shows that they are released at once and not eased back.
        world.Manager.SetComponent(bot, new SteeringEcs { Value = 0.8f });
        world.Manager.SetComponent(bot, new CarPedalsEcs { AccelPedal = 1f, Dir = 1 });

        world.Step();

        Assert.False(world.HasTarget(bot));
        Assert.Equal(0f, world.Manager.GetComponent<SteeringEcs>(bot).Value);
        Assert.Equal(0f, world.Manager.GetComponent<CarPedalsEcs>(bot).AccelPedal);
        Assert.Equal(0.7f, world.Manager.GetComponent<CarPedalsEcs>(bot).BrakePedal);
    }

    [Fact]
    public void Bots_drive_only_in_the_race_and_race_finished_states_and_get_their_state_once_cool_down_first()
    {
        using var world = new BotWorld(seed: 5);
        world.Rules.StraightRoad();
        var profile = world.Profile(pressSpeed: 6f);
        var bot = world.Bot(new Vector3(0f, 0.5f, 100f), profile);
        // No race state has been set yet, so this step must leave the bot without an AI state.
        world.Step();
        Assert.False(world.Manager.HasComponent<CarAiStateEcs>(bot));

        // The generator is taken before the bot's first active step. Drawing the cool-down from it
        // by hand gives the same value only if that is the first thing the bot draws.
        var random = world.Manager.GetSingleton<RandomEcs>().Random;
        world.Rules.Tag<RaceFinishedState.RaceFinishedGameStateTagEcs>(true);
        world.Step();

        var state = world.Manager.GetComponent<CarAiStateEcs>(bot);
        var cool = world.Settings.StartChangeLaneCD.NextRandom(ref random);
        // The cool-down has already run for one step, so the step is added back to both parts
        // before comparing with the drawn value.
        Assert.Equal(cool, state.ChangeLaneCD with { Cool = state.ChangeLaneCD.Cool + Step, Hot = state.ChangeLaneCD.Hot + Step }, new CoolDownComparer());
        // A press speed of 6 per second at 60 steps per second gives 0.1 per frame.
        Assert.Equal(Step * 6f, state.PedalsPressPerFrame, 6);
        Assert.Equal(30f, state.AvarageDecceleration);
        Assert.Equal(0, state.DeccelPerBrakeCount);
    }

    /// <summary>
    /// The brake eases from 1 at one second behind to 0 at five. Three seconds is halfway, (5 - 3)
    /// / (5 - 1) = 0.5, and 0.5 cubed is 0.125.
    /// </summary>
    [Theory]
    [InlineData("1 s of its lane speed behind: full brake", 1f, 1f)]
    [InlineData("3 s behind: the cubic ease", 3f, 0.125f)]
    [InlineData("5 s behind: no brake", 5f, 0f)]
    public void Blocked_behind_a_slower_car_with_no_free_shift_a_bot_brakes_with_the_traffic_brake(string because, float seconds, float brake)
    {
        using var world = new BotWorld();
        world.Rules.Road(CarSplineUtils.ConstructRoadBlob(RoadSplineBuilder.Straight(Vector3.Zero, 3, 100f), 20f, 0.7f, 2f, 60f));
        world.Race();
        // At 10 m/s each second of distance is 10 m, so the player's car below stands at 115, 135
        // or 155 for 1, 3 and 5 seconds.
        var bot = world.Bot(new Vector3(0f, 0.5f, 100f), world.Profile(), new Vector3(0f, 0f, 10f));

        // The player's car, standing: never driven, but traffic like any other.
        var player = world.Rules.Car(new Vector3(0f, 0.5f, 100f + 5f + (10f * seconds)));
        world.Manager.SetComponent(player, new CarPedalsEcs { AccelPedal = 0.3f, Dir = 1 });
        world.Manager.AddComponent(player, new SteeringEcs { Value = 0.2f });

        world.Step(30);

        var pedals = world.Manager.GetComponent<CarPedalsEcs>(bot);
        Assert.True(Math.Abs(brake - pedals.BrakePedal) < 1e-4f, $"{because}: brake {pedals.BrakePedal}");
        // The bot accelerates exactly when it is not braking; the two pedals are not used
        // together.
        Assert.Equal(brake == 0f, pedals.AccelPedal > 0f);
        // The player's car keeps the pedal and wheel values set above, so the bot driver leaves
        // cars without a bot alone.
        Assert.Equal(0.3f, world.Manager.GetComponent<CarPedalsEcs>(player).AccelPedal);
        Assert.Equal(0.2f, world.Manager.GetComponent<SteeringEcs>(player).Value);
    }

    [Fact]
    public void Blocked_with_room_beside_a_bot_moves_out_of_the_lane_without_braking()
    {
        using var world = new BotWorld();
        world.Rules.StraightRoad();
        world.Race();
        var bot = world.Bot(new Vector3(0f, 0.5f, 100f), world.Profile(), new Vector3(0f, 0f, 10f));
        // At 15 m ahead this is the distance that calls for full brake in the blocked case, so
        // only the free room beside the car explains the missing brake.
        world.Rules.Car(new Vector3(0f, 0.5f, 115f));

        world.Step();

        // Out to the left: the aim lies left of the nose.
        Assert.True(world.Manager.GetComponent<SteeringEcs>(bot).Value < 0f);
        Assert.Equal(0f, world.Manager.GetComponent<CarPedalsEcs>(bot).BrakePedal);
    }

    /// <summary>
    /// The bot starts at x and the racing line lies at line. With no cool time the bot may change
    /// lane on the first step, while 10 seconds hold it in place. Starting at 13 it is steered back
    /// to the left and starting at 11 it is not, so the edge of the usable width lies between them.
    /// </summary>
    [Theory]
    [InlineData("a hot cool-down and the line to the right", 0f, 10f, 0f, 1)]
    [InlineData("a cool cool-down keeps the lane", 10f, 10f, 0f, 0)]
    [InlineData("the line on the bot's own shift", 0f, 0f, 0f, 0)]
    [InlineData("a shift beyond the usable width is clamped to it", 10f, 0f, 13f, -1)]
    [InlineData("a shift within the usable width is kept", 10f, 0f, 11f, 0)]
    public void A_free_bot_moves_towards_the_racing_line_only_while_its_cool_down_is_hot_and_aims_within_the_targets_width(string because, float cool, float line, float x, int steer)
    {
        using var world = new BotWorld();
        world.Rules.StraightRoad();
        world.StraightLine(line);
        world.Race();
        // Equal lower and upper bounds make the random draw a fixed value, whatever the seed.
        world.Settings.StartChangeLaneCD = new CoolDownRange(new FloatMinMax(cool, cool), new FloatMinMax(2f, 2f));
        var bot = world.Bot(new Vector3(x, 0.5f, 100f), world.Profile(), new Vector3(0f, 0f, 20f));

        world.Step();

        // Rounding to four decimals first makes tiny float noise count as straight ahead.
        Assert.True(steer == Math.Sign(Math.Round(world.Manager.GetComponent<SteeringEcs>(bot).Value, 4)), because);
    }

    /// <summary>
    /// The road edge lies at x = 14, so starting at 10 leaves 4 m and starting at -5 leaves 19 m.
    /// Only the sign of the steering differs between the cases.
    /// </summary>
    [Theory]
    [InlineData("4 m from the edge it turns towards: full lock the other way", 10f, 1f)]
    [InlineData("19 m from that edge: towards the aim", -5f, -1f)]
    public void A_bot_pointing_back_near_the_edge_it_turns_towards_turns_at_full_lock_the_other_way_at_the_wheels_rate(string because, float x, float sign)
    {
        using var world = new BotWorld();
        world.Rules.StraightRoad();
        world.Race();
        // Turned by 150 degrees about the vertical axis, the nose points back along the road and
        // towards positive x.
        var backwards = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 150f * MathF.PI / 180f);
        var bot = world.Bot(new Vector3(x, 0.5f, 100f), world.Profile(turningTime: 0.5f), rotation: backwards);

        world.Step();
        // The wheel needs 0.5 s to reach full lock, so one step moves it by (1 / 60) / 0.5, about
        // 0.033, and the second step below brings it to about 0.067.
        Assert.Equal(sign * Step / 0.5f, world.Manager.GetComponent<SteeringEcs>(bot).Value, 5);

        world.Step();
        Assert.True(Math.Abs(world.Manager.GetComponent<SteeringEcs>(bot).Value - (sign * 2f * Step / 0.5f)) < 1e-5f, because);
    }

    [Fact]
    public void The_learned_deceleration_replaces_the_base_value_after_30_hard_braking_samples_as_their_mean()
    {
        using var world = new BotWorld();
        var road = world.Rules.StraightRoad();
        world.Race();
        var bot = world.Bot(new Vector3(0f, 0.5f, 100f), world.Profile(reachDistance: road.RoadLength), new Vector3(0f, 0f, 30f));
        var speed = 30f;
        var checkedMean = false;
        // The limit of 240 steps ends the loop if the samples never come. At 0.1 m/s lost per step
        // the speed is still about 6 m/s by then, so the bot does not run out of speed.
        for (var i = 0; i < 240 && !checkedMean; i++)
        {
            world.Step();
            speed -= 6f * Step;
            // The velocity is overwritten after each step, so the bot sees a steady loss of 6 m/s²
            // whatever its own brake does.
            world.Manager.SetComponent(bot, new PhysicsVelocity { Linear = new Vector3(0f, 0f, speed) });
            var state = world.Manager.GetComponent<CarAiStateEcs>(bot);
            // Up to and including 30 samples the base value of 30 must stay in use.
            if (state.DeccelPerBrakeCount <= 30)
            {
                Assert.Equal(30f, state.AvarageDecceleration);
                continue;
            }

            Assert.Equal(31, state.DeccelPerBrakeCount);
            // The mean is taken over all 31 samples and its sign dropped, as a deceleration is
            // kept as a positive number.
            Assert.Equal(MathF.Abs(state.DeccelPerBrakeSum / 31), state.AvarageDecceleration);
            Assert.InRange(state.AvarageDecceleration, 5f, 6.5f);
            checkedMean = true;
        }

        // Without this the test would pass even if the bot never gathered enough samples.
        Assert.True(checkedMean);
    }

    private sealed class CoolDownComparer : IEqualityComparer<CoolDown>
    {
        public bool Equals(CoolDown a, CoolDown b) => Math.Abs(a.Cool - b.Cool) < 1e-4f && Math.Abs(a.Hot - b.Hot) < 1e-4f;

        /// <summary>
        /// Values that differ slightly can count as equal, so no hash built from them would be
        /// reliable; one constant keeps equal values on equal hashes.
        /// </summary>
        public int GetHashCode(CoolDown obj) => 0;
    }
}
