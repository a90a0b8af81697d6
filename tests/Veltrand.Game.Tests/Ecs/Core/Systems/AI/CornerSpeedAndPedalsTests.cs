/*
 * Checks the bot driver's speed and pedal arithmetic by calling its static functions directly,
 * with no entity world. The functions form a chain: LimitSpeed turns corners and steering into a
 * speed limit with a time to reach it, BrakeDemand turns that limit into a brake demand, and
 * MovePedals moves the pedals towards the demand. Here the stages are tested apart, with hand-made
 * inputs for each, so a failure points at one stage. The theories pass a description that appears
 * in the failure message.
 */
using System.Numerics;
using Veltrand.Core;
using Veltrand.CoreGamePlay;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems.AI;
using Veltrand.Ecs.Roads;
using static Veltrand.Ecs.Core.Systems.AI.AiCarBotMoveToTargetSystem;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.AI;

/// <summary>How fast a bot may go into its next corner and with its wheel turned, what it brakes for, and how it moves its pedals.</summary>
public sealed class CornerSpeedAndPedalsTests
{
    /// <summary>
    /// Passed as the cornering acceleration, so a corner's speed is sqrt(9.81 / curvature): about
    /// 31.3 m/s for the curvature of 0.01 used in the limit cases.
    /// </summary>
    private const float Gravity = 9.81f;
    private static readonly RoadBlob Road = CarSplineUtils.ConstructRoadBlob(RoadSplineBuilder.Straight(Vector3.Zero, 3, 100f), 20f, 14f, 2f, 60f);
    /// <summary>
    /// Steer45Radius is the turn radius at a wheel angle of 45 degrees; the expected limit scales
    /// it by (π/4) / angle. With half of the available 0.6 rad held, the radius is 25 × 0.785 / 0.3
    /// ≈ 65.4 m and the limit about 25.3 m/s.
    /// </summary>
    private static readonly BotSettingsEcs Settings = new() { Steer45Radius = 25f, MinRoadCurvatureToProcess = 0.002f };

    /// <summary>
    /// The bot is at 100 m. At 40 m/s it is 8.7 m/s over the corner speed and needs about 0.29 s at
    /// 30 m/s² to shed that. An entry at 105 m is 0.125 s away, so the corner counts and that time
    /// is returned; an entry at 500 m is 10 s away and leaves the defaults of 2 s, zero curvature
    /// and 100 m/s. Inside a corner the time is 0.1 s.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float, float> Limits() => new()
    {
        // Corner entry and exit (none: NaN), the bot's lane speed, the steering held: time factor, corner curvature, speed limit.
        { "no corner and the wheel straight", float.NaN, float.NaN, 30f, 0f, 2f, 0f, 100f },
        { "a corner whose braking fits before its entry", 500f, 600f, 40f, 0f, 2f, 0f, 100f },
        { "a corner too near to brake for: entry over speed", 105f, 200f, 40f, 0f, 0.125f, 0.01f, MathF.Sqrt(Gravity / 0.01f) },
        { "inside the corner", 90f, 200f, 40f, 0f, 0.1f, 0.01f, MathF.Sqrt(Gravity / 0.01f) },
        { "a corner taken at its speed", 105f, 200f, 30f, 0f, 2f, 0f, 100f },
        { "a corner already left", 50f, 99f, 40f, 0f, 2f, 0f, 100f },
        { "the wheel half turned: its curvature sets the limit", float.NaN, float.NaN, 30f, 0.5f, 2f, 0f, MathF.Sqrt(Gravity * 25f * MathF.PI / 4f / 0.3f) },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void The_next_corner_counts_only_when_the_bot_could_not_shed_its_excess_before_the_entry(string because, float enter, float exit, float speed, float steering, float time, float curvature, float limit)
    {
        // A NaN entry stands for an empty corner list, which must give the default limit unless
        // the steering lowers it.
        RaceCorner[] corners = float.IsNaN(enter) ? [] : [new RaceCorner { EnterPos = new(enter), ApexPos = new((enter + exit) / 2f), ExitPos = new(exit), Curvature = 0.01f }];

        var result = LimitSpeed(Road, corners, Bound(speed), averageDeceleration: 30f, steering, available: 0.6f, Settings, Gravity);

        Assert.True(Math.Abs(time - result.TimeFactor) < 1e-4f, $"{because}: time {result.TimeFactor}");
        Assert.Equal(curvature, result.CornerCurvature, 5);
        Assert.Equal(limit, result.MaxSpeed, 3);
    }

    [Fact]
    public void A_corner_gentler_than_the_least_curvature_is_passed_over_for_the_next()
    {
        RaceCorner[] corners =
        [
            new() { EnterPos = new(104f), ApexPos = new(107f), ExitPos = new(110f), Curvature = 0.001f },
            new() { EnterPos = new(115f), ApexPos = new(125f), ExitPos = new(135f), Curvature = 0.05f },
        ];

        // The first corner's 0.001 is below the 0.002 threshold, so the search must go on instead
        // of stopping there. The second allows about 14 m/s: shedding 26 m/s takes 0.87 s, but its
        // entry is 15 m / 40 m/s = 0.375 s away.
        var result = LimitSpeed(Road, corners, Bound(40f), 30f, 0f, 0.6f, Settings, Gravity);

        Assert.Equal(0.05f, result.CornerCurvature);
        Assert.Equal(0.375f, result.TimeFactor, 4);
    }

    /// <summary>
    /// The limit is 30 m/s to be reached in 2 s. At 31 m/s the needed deceleration is 0.5; slowing
    /// by 0.2 already leaves 0.3. At 35 m/s the need is 2.5, capped at 1. When the bot slows faster
    /// than needed the demand stays at 0.01 instead of going negative, and the larger of this and
    /// the traffic brake is returned.
    /// </summary>
    [Theory]
    [InlineData("below the limit: the traffic brake alone", 20f, 0f, 0.3f, 0.3f)]
    [InlineData("below the limit, no traffic: no brake", 20f, 0f, 0f, 0f)]
    [InlineData("5 m/s over in 2 s, not yet slowing", 35f, 0f, 0f, 1f)]
    [InlineData("1 m/s over in 2 s, not yet slowing", 31f, 0f, 0f, 0.5f)]
    [InlineData("1 m/s over in 2 s, already slowing by 0.2", 31f, -0.2f, 0f, 0.3f)]
    [InlineData("a traffic brake above the corner's demand wins", 31f, 0f, 0.8f, 0.8f)]
    [InlineData("over, but already slowing fast enough: the least brake", 31f, -2f, 0f, 0.01f)]
    [InlineData("over and slowing fast enough: a traffic brake above the least", 31f, -2f, 0.3f, 0.3f)]
    public void The_brake_demand_is_the_unmet_deceleration_times_the_brake_power_at_least_the_traffic_brake(string because, float speed, float acceleration, float traffic, float expected)
    {
        var demand = BrakeDemand(new BotSpeedLimit(2f, 0f, 30f), speed, acceleration, traffic, brakePower: 1f);

        Assert.True(Math.Abs(expected - demand) < 1e-5f, $"{because}: {demand}");
    }

    /// <summary>
    /// The starting rate is 0.1 per step. In the rows that change pedals, the newly pressed one
    /// still moves by the old 0.1; the redrawn rate is stored for later steps. Lowering the brake
    /// to a smaller non-zero demand ignores the rate: 0.9 drops to 0.2 in one step.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, bool> Presses() => new()
    {
        // Pedals before (accelerator, brake), demand: pedals after, the rate redrawn?
        { "a new bot drives off: the accelerator goes down by the rate", 0f, 0f, 0f, 0.1f, 0f, false },
        { "the accelerator climbs by the rate", 0.5f, 0f, 0f, 0.6f, 0f, false },
        { "a demand lifts the accelerator first", 0.5f, 0f, 0.8f, 0.4f, 0f, false },
        { "the accelerator reaches 0: the brake goes down in the same step, a new rate", 0.05f, 0f, 0.8f, 0f, 0.1f, true },
        { "the brake climbs by the rate towards the demand", 0f, 0.5f, 0.8f, 0f, 0.6f, false },
        { "a demand below the brake lowers it at once", 0f, 0.9f, 0.2f, 0f, 0.2f, false },
        { "no demand lifts the brake first", 0f, 0.5f, 0f, 0f, 0.4f, false },
        { "the brake reaches 0: the accelerator goes down, a new rate", 0f, 0.05f, 0f, 0.1f, 0f, true },
        { "both pressed before: the released one goes first", 0.5f, 0.5f, 0f, 0.5f, 0.4f, false },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void The_pedals_move_by_the_press_rate_one_released_before_the_other_is_pressed(string because, float accel, float brake, float demand, float accelAfter, float brakeAfter, bool redrawn)
    {
        var pedals = new CarPedalsEcs { AccelPedal = accel, BrakePedal = brake, Dir = 1 };
        var state = new CarAiStateEcs { PedalsPressPerFrame = 0.1f };
        var random = new XorShiftRandom(7);
        // Keeps the generator's state from before the call, so a difference afterwards shows that
        // a number was drawn.
        var before = random;

        MovePedals(ref pedals, ref state, ref random, demand, maxAccel: 1f, new FloatMinMax(30f, 60f), 1f / 60f);

        Assert.True(Math.Abs(accelAfter - pedals.AccelPedal) < 1e-5f && Math.Abs(brakeAfter - pedals.BrakePedal) < 1e-5f, $"{because}: {pedals.AccelPedal}, {pedals.BrakePedal}");
        Assert.Equal(redrawn, random != before);
        // Repeats the draw from the saved state and scales it by the 1/60 s frame. The range of 30
        // to 60 gives 0.5 to 1 per step, so a redrawn rate cannot be mistaken for the starting
        // 0.1.
        var rate = new FloatMinMax(30f, 60f).NextRandom(ref before) / 60f;
        Assert.Equal(redrawn ? rate : 0.1f, state.PedalsPressPerFrame, 6);
    }

    [Fact]
    public void The_accelerator_climbs_to_the_profiles_largest_and_falls_by_the_rate_when_released()
    {
        var pedals = new CarPedalsEcs { Dir = 1 };
        // The rate of 0.02 equals 1.2 / 60, the only value the range below can give, so a redraw
        // would not change the figures.
        var state = new CarAiStateEcs { PedalsPressPerFrame = 0.02f };
        var random = new XorShiftRandom(7);
        var climb = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            MovePedals(ref pedals, ref state, ref random, 0f, maxAccel: 0.95f, new FloatMinMax(1.2f, 1.2f), 1f / 60f);
            climb.Add(pedals.AccelPedal);
        }

        // Sixty steps of 0.02 would reach 1.2, so the last value proves the cap at 0.95. Index 18
        // is the nineteenth step: 19 × 0.02 = 0.38.
        Assert.Equal(0.95f, climb[^1]);
        Assert.Equal(0.38f, climb[18], 4);

        // A brake demand first releases the accelerator by one step, from 0.95 to 0.93.
        MovePedals(ref pedals, ref state, ref random, 0.5f, maxAccel: 0.95f, new FloatMinMax(1.2f, 1.2f), 1f / 60f);
        Assert.Equal(0.93f, pedals.AccelPedal, 5);
    }

    private static RoadBoundEcs Bound(float laneSpeed) => new() { PosOnRoad = new PosOnSpline(100f), LaneSpeed = laneSpeed, Speed = laneSpeed };
}
