/*
 * Runs the nitro chain step by step on a CarMechanicsFixture car and checks request, burn, refill
 * and speed multipliers. A CmdNitroToggleEcs becomes NitroActivatedTagEcs once the charge is above
 * the threshold; the burn then spends one step of charge at a time, and its end removes the tag
 * and resets the multipliers. Times are compared in ticks, because one step more or less is what
 * many of the tests look for. The probe systems at the end stand around the chain to show that it
 * leaves the factors of bots alone.
 */
using Veltrand.Ecs.Core.Views;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Core.Systems.CarMechanics;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.CarMechanics;

/// <summary>
/// Nitro on a car whose top speed is 20 m/s in 4 s: a full charge of 3 s that refills from empty in 3 s,
/// burning at 30 m/s reached in 6 s; it fires above a quarter of the full charge (0.75 s). A step is 17 ms.
/// </summary>
public sealed class NitroTests : IDisposable
{
    private static readonly TimeSpan Full = TimeSpan.FromTicks(30_000_000);
    /// <summary>
    /// Nitro counts a step as 17 whole milliseconds although the world advances by 1/60 s, so the
    /// expected charges follow from this value and not from 16.67 ms.
    /// </summary>
    private static readonly TimeSpan Step = TimeSpan.FromTicks(170_000);

    private readonly CarMechanicsFixture _f = new(typeof(NitroActivateSystem), typeof(NitroSystem), typeof(NitroHandlingSystem));

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_request_at_or_below_the_threshold_waits_and_fires_by_itself_once_the_charge_passes_it()
    {
        using var log = new LogCapture();
        // A quarter of 30,000,000 ticks, which is the fixture's NitroActivationThreshold of 0.25
        // to the tick. The comparison is strict, so the first step only refills by 170,000.
        var car = NitroCar(charge: TimeSpan.FromTicks(7_500_000));
        _f.Manager.AddComponent<CmdNitroToggleEcs>(car);

        // Exactly at the threshold: no burn; the refill takes it above, and the next step fires.
        _f.Step();
        Assert.True(_f.Manager.HasComponent<CmdNitroToggleEcs>(car));
        Assert.False(Burning(car));
        Assert.Equal(7_670_000, Charge(car).Ticks);

        _f.Step();
        Assert.False(_f.Manager.HasComponent<CmdNitroToggleEcs>(car));
        Assert.True(Burning(car));
        Assert.Equal(7_500_000, Charge(car).Ticks); // spent in the step it fired
        Assert.Contains(log.Lines, l => l.Message == "[nitroact] Nitro turned on");
    }

    [Fact]
    public void A_request_while_nitro_burns_is_consumed_and_changes_nothing()
    {
        var car = NitroCar(charge: Full);
        // Starts the burn without a request, so that the request added later is the only one in
        // the test.
        _f.Manager.AddComponent<NitroActivatedTagEcs>(car);
        _f.Step();
        var before = Charge(car);

        _f.Manager.AddComponent<CmdNitroToggleEcs>(car);
        _f.Step();

        Assert.False(_f.Manager.HasComponent<CmdNitroToggleEcs>(car));
        Assert.True(Burning(car));
        // One step of burning and nothing else: the second request neither stops the burn nor
        // starts it anew.
        Assert.Equal(before - Step, Charge(car));
    }

    [Fact]
    public void A_car_without_nitro_keeps_its_request()
    {
        var car = _f.Car();
        _f.Manager.AddComponent<CmdNitroToggleEcs>(car);

        _f.Step(30);

        Assert.True(_f.Manager.HasComponent<CmdNitroToggleEcs>(car));
    }

    [Fact]
    public void A_full_charge_of_3_s_burns_for_177_steps_and_ends_with_multipliers_back_to_1()
    {
        using var log = new LogCapture();
        var car = NitroCar(charge: Full);
        _f.Manager.AddComponent<CmdNitroToggleEcs>(car);

        _f.Step();
        // Nitro speed over car speed, 30 / 20, and below it nitro time over car time, 6 / 4. Both
        // happen to give 1.5.
        Assert.Equal(1.5f, _f.Ref<MaxSpeedMultEcs>(car).Value);
        Assert.Equal(1.5f, _f.Ref<TimeToMaxSpeedMultEcs>(car).Value);
        _f.Step(175);
        Assert.True(Burning(car));
        // The firing step burns too, so 176 steps are spent: 30,000,000 - 176 * 170,000 = 80,000
        // ticks. The next step needs more than that, so it sets the charge to zero and ends the
        // burn.
        Assert.Equal(80_000, Charge(car).Ticks);
        Assert.Equal(1.5f, _f.Ref<MaxSpeedMultEcs>(car).Value);

        _f.Step();
        Assert.False(Burning(car));
        Assert.Equal(TimeSpan.Zero, Charge(car));
        Assert.Equal(1f, _f.Ref<MaxSpeedMultEcs>(car).Value);
        Assert.Equal(1f, _f.Ref<TimeToMaxSpeedMultEcs>(car).Value);
        Assert.Contains(log.Lines, l => l.Message == "[nitro] Nitro is spent");
    }

    [Fact]
    public void A_charge_that_reaches_exactly_zero_burns_one_step_more()
    {
        // Two steps take 34 ms down to exactly zero. A burn ends when a step asks for more than is
        // left, so the third step ends it.
        var car = NitroCar(charge: Step * 2);
        _f.Manager.AddComponent<NitroActivatedTagEcs>(car);

        _f.Step(2);
        Assert.True(Burning(car));
        Assert.Equal(TimeSpan.Zero, Charge(car));

        _f.Step();
        Assert.False(Burning(car));
        Assert.Equal(TimeSpan.Zero, Charge(car));
    }

    /// <summary>
    /// The refill per step is 170,000 * full charge / recharge time: 170,000 for 3 s and 85,000 for
    /// 6 s. A recharge time of 0 means no refill, and the last row would reach 30,070,000 without
    /// the cap.
    /// </summary>
    [Theory]
    [InlineData(0L, 1_000_000L, 1_000_000L)]
    [InlineData(30_000_000L, 1_000_000L, 1_170_000L)]
    [InlineData(60_000_000L, 1_000_000L, 1_085_000L)]
    [InlineData(30_000_000L, 29_900_000L, 30_000_000L)]
    public void Nitro_that_is_off_refills_over_its_recharge_time_up_to_the_full_charge(long rechargeTicks, long charge, long after)
    {
        var car = NitroCar(charge: TimeSpan.FromTicks(charge), recharge: TimeSpan.FromTicks(rechargeTicks));

        _f.Step();

        Assert.Equal(after, Charge(car).Ticks);
    }

    [Fact]
    public void The_charge_is_capped_at_the_full_charge()
    {
        var nitro = new NitroEcs { MaxDuration = Full };
        var remaining = new NitroRemainingDurationEcs { Value = Full - Step };

        // Works on two locals without a world; the view writes through the ref, so the result
        // shows in remaining.
        var aspect = new NitroView(in nitro, ref remaining);
        aspect.Charge(TimeSpan.FromHours(1));

        Assert.Equal(Full, remaining.Value);
    }

    [Fact]
    public void The_multipliers_are_left_alone_between_the_start_and_the_end_of_a_burn()
    {
        var car = NitroCar(charge: Full);
        _f.Manager.AddComponent<CmdNitroToggleEcs>(car);
        _f.Step();

        // Differs from both 1 and 1.5, so a nitro system that wrote the multiplier during the burn
        // would be noticed.
        _f.Ref<MaxSpeedMultEcs>(car).Value = 1.7f;
        _f.Step(10);

        Assert.Equal(1.7f, _f.Ref<MaxSpeedMultEcs>(car).Value);
    }

    [Fact]
    public void A_bots_rubber_band_factor_survives_the_nitro_systems_while_the_player_burns()
    {
        // Needs a world of its own, since a fixture takes its systems only when it is made.
        using var f = new CarMechanicsFixture(
            typeof(NitroActivateSystem), typeof(NitroSystem), typeof(NitroHandlingSystem), typeof(RubberBandProbe), typeof(ReadBeforeNitroProbe), typeof(ReadAfterNitroProbe));
        var bot = NitroCar(f, charge: Full);
        f.Manager.AddComponent(bot, new CarBotEcs());
        var player = NitroCar(f, charge: Full);
        f.Manager.AddComponent<CmdNitroToggleEcs>(player);

        // Longer than the 177 steps of a full burn, so the player's start and end, where
        // multipliers are written, both fall inside the run.
        f.Step(200);

        Assert.All(f.World.GetExistingSystem<ReadBeforeNitroProbe>().Seen.Concat(f.World.GetExistingSystem<ReadAfterNitroProbe>().Seen), v => Assert.Equal(RubberBandProbe.Factor, v));
        // One bot read by two probes over 200 steps. Without this count the check above would also
        // pass on empty lists.
        Assert.Equal(400, f.World.GetExistingSystem<ReadBeforeNitroProbe>().Seen.Count + f.World.GetExistingSystem<ReadAfterNitroProbe>().Seen.Count);
        Assert.Equal(1f, f.Ref<MaxSpeedMultEcs>(player).Value); // its burn has ended
    }

    /// <summary>
    /// Each row sets one value to 0. Plain division would give 30 / 0 or 6 / 0, which is infinite,
    /// or a time multiplier of 0 / 4 = 0; the multipliers have to stay at 1 instead.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, 6f)]
    [InlineData(20f, 0f, 6f)]
    [InlineData(20f, 4f, 0f)]
    public void A_burn_on_skills_that_are_not_positive_keeps_multipliers_of_1_and_logs_once(float maxSpeed, float timeToMax, float nitroTimeToMax)
    {
        using var log = new LogCapture();
        var car = NitroCar(charge: Full);
        _f.Ref<CarEcs>(car).Skills.MaxSpeed = maxSpeed;
        _f.Ref<CarEcs>(car).Skills.TimeToMaxSpeed = timeToMax;
        _f.Ref<NitroEcs>(car).TimeToMaxSpeed = nitroTimeToMax;
        _f.Manager.AddComponent<CmdNitroToggleEcs>(car);

        _f.Step(3);

        Assert.True(Burning(car));
        Assert.Equal(1f, _f.Ref<MaxSpeedMultEcs>(car).Value);
        Assert.Equal(1f, _f.Ref<TimeToMaxSpeedMultEcs>(car).Value);
        // Three steps burn but just one error names the car, so the error is not repeated with
        // every step.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("[nitro]", StringComparison.Ordinal) && l.Message.Contains(car.ToString(), StringComparison.Ordinal));
    }

    private Entity NitroCar(TimeSpan charge, TimeSpan? recharge = null) => NitroCar(_f, charge, recharge);

    /// <summary>
    /// Takes the fixture so that a test with its own world can use it. A null recharge means the
    /// full charge, a refill of one step per step, while an explicit zero is passed on and turns
    /// the refill off.
    /// </summary>
    private static Entity NitroCar(CarMechanicsFixture f, TimeSpan charge, TimeSpan? recharge = null)
    {
        var car = f.Car();
        f.Manager.AddComponent(car, new NitroEcs { MaxDuration = Full, RechargeTime = recharge ?? Full, MaxSpeed = 30, TimeToMaxSpeed = 6, ChargeByDriftFactor = 1 });
        f.Manager.AddComponent(car, new NitroRemainingDurationEcs { Value = charge });
        return car;
    }

    private bool Burning(Entity car) => _f.Manager.HasComponent<NitroActivatedTagEcs>(car);

    private TimeSpan Charge(Entity car) => _f.Ref<NitroRemainingDurationEcs>(car).Value;

    /// <summary>Writes a bot's top-speed factor every step before the mechanics, as the rubber band does.</summary>
    [DisableAutoCreation]
    [UpdateInGroup(typeof(PreCarControllerSystemGroup))]
    public sealed class RubberBandProbe : SystemBase
    {
        /// <summary>
        /// Neither 1 nor 1.5, the values a burn writes, so an overwritten bot factor cannot pass
        /// for this one.
        /// </summary>
        public const float Factor = 0.9f;

        private EntityQuery _bots = null!;

        protected override void OnCreate() => _bots = Query().WithAll<CarBotEcs, MaxSpeedMultEcs>().Build();

        protected override void OnUpdate()
        {
            foreach (var bot in _bots)
            {
                EntityManager.SetComponent(bot, new MaxSpeedMultEcs { Value = Factor });
            }
        }
    }

    /// <summary>Records the bots' top-speed factor each step, where its subclass places it in the mechanics.</summary>
    public abstract class BotFactorReader : SystemBase
    {
        private EntityQuery _bots = null!;

        /// <summary>
        /// Gains one entry per bot in each step, so its length also tells how often the probe ran.
        /// </summary>
        public List<float> Seen { get; } = [];

        protected override void OnCreate() => _bots = Query().WithAll<CarBotEcs, MaxSpeedMultEcs>().Build();

        protected override void OnUpdate()
        {
            foreach (var bot in _bots)
            {
                Seen.Add(EntityManager.GetComponent<MaxSpeedMultEcs>(bot).Value);
            }
        }
    }

    /// <summary>A reader placed before the nitro chain, as the engine or the speed limit may be.</summary>
    [DisableAutoCreation]
    [UpdateInGroup(typeof(CarMechanicsSystemGroup))]
    [UpdateBefore(typeof(NitroActivateSystem))]
    public sealed class ReadBeforeNitroProbe : BotFactorReader
    {
    }

    /// <summary>The same reader placed after the nitro chain.</summary>
    [DisableAutoCreation]
    [UpdateInGroup(typeof(CarMechanicsSystemGroup))]
    [UpdateAfter(typeof(NitroHandlingSystem))]
    public sealed class ReadAfterNitroProbe : BotFactorReader
    {
    }
}
