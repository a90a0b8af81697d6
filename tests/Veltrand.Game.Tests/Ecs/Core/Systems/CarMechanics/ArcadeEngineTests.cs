/*
 * Checks gear, gear factor, rpm and wheel torque written by the arcade engine systems, one
 * simulated step at a time. The Car helper builds a car with pedals, a forward speed and a list of
 * wheel types, and the Step helper marks every wheel's torque before it advances the fixture. A
 * test can therefore tell a torque of 0 that was written from a wheel that was never touched. Race
 * state, countdown and car settings live in the shared fixture and must be set before the step
 * that reads them.
 */
using System.Collections.Immutable;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems.CarMechanics;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.CarMechanics;

/// <summary>
/// The race engine on a 1000 kg car whose top speed is 20 m/s in 4 s: band 1 from 0 to 10 m/s and band 2 from
/// 10 to 20 m/s, 2 s each; reverse up to 10 m/s in 2 s; rpm 1500..6000.
/// </summary>
public sealed class ArcadeEngineTests : IDisposable
{
    // Written before each step: a wheel the engine leaves alone keeps it.
    private const float Untouched = -12345f;

    private readonly CarMechanicsFixture _f = new(typeof(ArcadeEngineSystem), typeof(ArcadeEngineIdleSystem));
    private readonly BlobRef<EngineBlob> _engine;

    /// <summary>
    /// A smoothness of 1 brings the rpm to its target in a single step; tests of the smoothing
    /// itself set a lower value.
    /// </summary>
    public ArcadeEngineTests()
    {
        _engine = _f.Engine();
        _f.RaceState(true);
        _f.CarSettings.EngineRpmSmoothness = 1;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The gear factor is the position within the band, so 15 m/s gives (15 - 10) / 10 = 0.5, and
    /// it is held at 1 above the last band. A band's lower end belongs to it and its upper end to
    /// the next. Each band, reverse included, gains 10 m/s in 2 s, so the full torque is 0.3 x 1000
    /// x 10 / 2 = 1500 N m, or 750 for each of two wheels.
    /// </summary>
    public static TheoryData<string, int, float, int, float, float> Bands => new()
    {
        // what, Dir, forward speed, gear, gear factor, torque per driven wheel at full accelerator
        { "just below band 1's top", 1, 9.99f, 1, 0.999f, 750 },
        { "exactly at band 1's top: band 2", 1, 10f, 2, 0f, 750 },
        { "inside band 2", 1, 15f, 2, 0.5f, 750 },
        { "above the last band", 1, 25f, 2, 1f, 0 },
        { "rolling backwards in drive: band 1", 1, -3f, 1, 0.3f, 750 },
        { "no direction yet: the forward bands", 0, 5f, 1, 0.5f, 750 },
        { "reverse: the torque takes the accelerator's sign", -1, -4f, -1, 0.4f, 750 },
        { "reverse at its top speed", -1, -10f, -1, 1f, 0 },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void The_band_sets_gear_factor_and_torque(string what, int dir, float speed, int gear, float factor, float torque)
    {
        var car = Car(dir, speed, accel: 1, _f.Default, _f.Default);

        Step();

        var info = _f.Ref<GearInfoEcs>(car);
        Assert.True(gear == info.Gear, what);
        Assert.Equal(factor, info.GearFactor, 3);
        Assert.All(Wheels(car), w => Assert.Equal(torque, _f.Ref<MotorTorqueEcs>(w).Value, 2));
    }

    [Fact]
    public void A_negative_accelerator_in_reverse_drives_backwards_and_in_drive_brakes_with_the_same_size()
    {
        var reversing = Car(-1, 0f, accel: -1, _f.Default);
        // Band 2 has the same 10 m/s in 2 s as reverse, which is why both cars get 1500 N m on
        // their only wheel.
        var braking = Car(1, 15f, accel: -1, _f.Default);

        Step();

        // Reverse: 0.3 m x 1000 kg x 10 m/s / 2 s = 1500 N m, signed by the accelerator.
        Assert.Equal(-1500f, _f.Ref<MotorTorqueEcs>(Wheels(reversing)[0]).Value, 2);
        Assert.Equal(-1500f, _f.Ref<MotorTorqueEcs>(Wheels(braking)[0]).Value, 2);
    }

    /// <summary>
    /// Only driven wheels count in the division: four give 1500 / 4 = 375, but two driven beside
    /// two idle full wheels still get 750 each. Wheels that are not driven must be left unwritten,
    /// not set to 0.
    /// </summary>
    public static TheoryData<string, bool, string[], float[]> Sharing => new()
    {
        { "two driven wheels share 1500 N m", false, ["default", "default"], [750, 750] },
        { "all-wheel drive on: four wheels share it", true, ["default", "default", "full", "full"], [375, 375, 375, 375] },
        { "all-wheel drive off: the full wheels take none", false, ["default", "default", "full", "full"], [750, 750, Untouched, Untouched] },
        { "a wheel with no flag is driven", false, ["none", "connectable"], [1500, Untouched] },
        { "all connectable: no torque", false, ["connectable", "connectable"], [Untouched, Untouched] },
        { "all full without all-wheel drive: no torque", false, ["full", "full"], [Untouched, Untouched] },
    };

    [Theory]
    [MemberData(nameof(Sharing))]
    public void The_band_torque_is_shared_among_the_driven_wheels(string what, bool allWheelDrive, string[] types, float[] torques)
    {
        var car = Car(1, 15f, accel: 1, [.. types.Select(Type)]);
        _f.Ref<CarEcs>(car).IsAllWheelDrive = allWheelDrive;
        // A second car with plain wheels shows that the wheel count and the all-wheel drive switch
        // of the first do not carry over to it.
        var other = Car(1, 15f, accel: 1, _f.Default, _f.Default);

        Step();

        // The torques are compared exactly and in wheel order, so the expected array must follow
        // the order of `types`.
        Assert.True(torques.SequenceEqual(Wheels(car).Select(w => _f.Ref<MotorTorqueEcs>(w).Value)), what);
        Assert.All(Wheels(other), w => Assert.Equal(750f, _f.Ref<MotorTorqueEcs>(w).Value, 2));
    }

    /// <summary>
    /// The cases lie on both sides of the limit, and the negative one shows that the size of the
    /// accelerator is compared and not its signed value.
    /// </summary>
    [Theory]
    [InlineData(0.0007f, false)]
    [InlineData(-0.0007f, false)]
    [InlineData(0.0009f, true)]
    public void An_accelerator_within_8e_4_of_zero_writes_no_torque_but_still_the_gear(float accel, bool written)
    {
        var car = Car(1, 15f, accel, _f.Default);

        Step();

        Assert.Equal(2, _f.Ref<GearInfoEcs>(car).Gear);
        Assert.Equal(written, _f.Ref<MotorTorqueEcs>(Wheels(car)[0]).Value != Untouched);
    }

    /// <summary>
    /// The curve is read at spin / limit, with 100 forwards and 40 in reverse, so 50 / 100 and 20 /
    /// 40 both read 0.5. A curve value of 1 at full accelerator means 500 per wheel here, hence 250
    /// for half of either. A spin of -30 reads -0.3, which is raised to 0 and still written.
    /// </summary>
    public static TheoryData<string, int, float, float, float, float> Curve => new()
    {
        // what, Dir, accelerator, wheel spin, forward speed, torque per wheel (two wheels)
        { "half the forward limit", 1, 1, 50, 0, 250 },
        { "no speed cut-off", 1, 1, 50, 400, 250 },
        { "half accelerator", 1, 0.5f, 100, 0, 250 },
        { "backwards: the reverse limit", -1, -1, 20, -5, -250 },
        { "a negative curve value drives nothing", 1, 1, -30, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Curve))]
    public void Without_a_speed_table_each_wheel_reads_the_torque_curve_at_its_own_spin(string what, int dir, float accel, float spin, float speed, float torque)
    {
        // No forward speed bands are set, which is what sends the engine to the torque curve. The
        // three samples form a straight line, so the curve returns its own input between -1 and 1.
        var curveEngine = new EngineBlob
        {
            TorqueCurve = new BlobApproximatedCurve([-1f, 0f, 1f], -1f, 1f),
            MaxWheelAngleVelocity = 100,
            MaxWheelReverseAngleVelocity = 40,
            ReverseSpeed = new EngineBlob.SpeedInfo(10, 2, 0, 0),
        };
        var car = Car(dir, speed, accel, _f.Blob(curveEngine, "torque curve"), _f.Default, _f.Default);
        foreach (var wheel in Wheels(car))
        {
            _f.Ref<AngularSpeedEcs>(wheel).Value = spin;
        }

        Step();

        // Without bands there is no gear to choose, so the gear is just the direction, 1 or -1.
        Assert.True(dir == _f.Ref<GearInfoEcs>(car).Gear, what);
        Assert.All(Wheels(car), w => Assert.Equal(torque, _f.Ref<MotorTorqueEcs>(w).Value, 2));
    }

    /// <summary>
    /// The new rpm is old + smoothness x (target - old): from 1000 towards 2400, a smoothness of
    /// 0.5 gives 1000 + 0.5 x 1400 = 1700, and 0 leaves it at 1000.
    /// </summary>
    [Theory]
    [InlineData(1f, 2400f)]
    [InlineData(0f, 1000f)]
    [InlineData(0.5f, 1700f)]
    public void The_rpm_moves_by_the_smoothness_towards_its_target(float smoothness, float rpm)
    {
        _f.CarSettings.EngineRpmSmoothness = smoothness;
        var car = Car(1, 2f, accel: 0, _f.Default);
        _f.CarSettings.IdleMaxSpeed = 2;
        _f.CarSettings.IdleMinSpeed = 1;
        _f.Ref<GearInfoEcs>(car).EngineRpm = 1000;

        Step();

        // At 2 m/s: band 1 at 0.2, gear rpm 1500 + 0.2 x 4500 = 2400, fully past the idle range.
        Assert.Equal(rpm, _f.Ref<GearInfoEcs>(car).EngineRpm, 2);
    }

    /// <summary>
    /// Equal idle speeds leave no range to blend over, and dividing by its width would divide by
    /// zero. The target has to jump instead, from 850 at 1.99 m/s to 2400 at exactly 2.
    /// </summary>
    [Theory]
    [InlineData(1.99f, 850f)]
    [InlineData(2f, 2400f)]
    public void With_one_idle_speed_the_target_is_idle_below_it_and_the_gear_rpm_from_it(float speed, float rpm)
    {
        _f.CarSettings.IdleMinSpeed = 2;
        _f.CarSettings.IdleMaxSpeed = 2;
        var car = Car(1, speed, accel: 0, _f.Default);

        Step();

        Assert.Equal(rpm, _f.Ref<GearInfoEcs>(car).EngineRpm, 0);
    }

    [Fact]
    public void The_countdown_revs_up_with_the_accelerator_and_back_without_moving_the_car()
    {
        _f.RaceState(false);
        _f.Countdown(true);
        _f.CarSettings.EngineRpmSmoothness = 0.25f;
        var car = Car(1, 0f, accel: 1, _f.Default);
        // An arbitrary gear set beforehand, to show at the end that the countdown leaves it alone.
        _f.Ref<GearInfoEcs>(car).Gear = 3;

        var factors = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            Step();
            factors.Add(_f.Ref<GearInfoEcs>(car).GearFactor);
        }

        // Each step closes a quarter of the gap to the accelerator: 0.25, then 0.25 + 0.75 / 4 =
        // 0.4375, then 0.4375 + 0.5625 / 4 = 0.578125. These are exact in binary, so no tolerance
        // is needed.
        Assert.Equal([0.25f, 0.4375f, 0.578125f], factors);
        // The revs run from the idle 850 up to 850 + 5150 = 6000 at a factor of 1.
        Assert.Equal(850 + (5150 * 0.578125f), _f.Ref<GearInfoEcs>(car).EngineRpm, 2);
        _f.Ref<CarPedalsEcs>(car).AccelPedal = 0;
        Step();
        Assert.Equal(0.578125f * 0.75f, _f.Ref<GearInfoEcs>(car).GearFactor, 5);
        Assert.Equal(3, _f.Ref<GearInfoEcs>(car).Gear);
        Assert.Equal(Untouched, _f.Ref<MotorTorqueEcs>(Wheels(car)[0]).Value);
    }

    [Fact]
    public void A_car_with_more_than_32_wheel_units_gets_no_torque_and_one_error_and_the_next_car_drives()
    {
        using var log = new LogCapture();
        // One wheel above the limit of 32. The car is skipped as a whole, not driven on its first
        // 32 wheels.
        var car = Car(1, 15f, accel: 1, [.. Enumerable.Repeat(_f.Default, 33)]);
        var next = Car(1, 15f, accel: 1, _f.Default, _f.Default);

        Step();
        // The second step repeats the fault, and the single error expected below shows that it is
        // reported once per car and not on every step.
        Step();

        Assert.All(Wheels(car), w => Assert.Equal(Untouched, _f.Ref<MotorTorqueEcs>(w).Value));
        Assert.All(Wheels(next), w => Assert.Equal(750f, _f.Ref<MotorTorqueEcs>(w).Value, 2));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("[engine]", StringComparison.Ordinal) && l.Message.Contains(car.ToString(), StringComparison.Ordinal));
    }

    /// <summary>
    /// NaN fails every comparison, so a test for "zero or less" would let it through; the skills
    /// have to be checked as "greater than zero".
    /// </summary>
    [Theory]
    [InlineData(0f, 4f)]
    [InlineData(20f, -1f)]
    [InlineData(float.NaN, 4f)]
    public void A_car_whose_speed_skills_are_not_positive_gets_no_torque_one_error_and_no_NaN(float maxSpeed, float timeToMax)
    {
        using var log = new LogCapture();
        var car = Car(1, 5f, accel: 1, _f.Default);
        _f.Ref<CarEcs>(car).Skills.MaxSpeed = maxSpeed;
        _f.Ref<CarEcs>(car).Skills.TimeToMaxSpeed = timeToMax;

        Step();
        Step();

        var info = _f.Ref<GearInfoEcs>(car);
        Assert.True(float.IsFinite(info.GearFactor) && float.IsFinite(info.EngineRpm));
        Assert.Equal(Untouched, _f.Ref<MotorTorqueEcs>(Wheels(car)[0]).Value);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("[engine]", StringComparison.Ordinal) && l.Message.Contains(car.ToString(), StringComparison.Ordinal));
    }

    [Fact]
    public void The_engine_rests_outside_the_race_state()
    {
        _f.RaceState(false);
        var car = Car(1, 15f, accel: 1, _f.Default);

        Step();

        // 0 is the gear of a car the engine has not yet handled, so neither gear nor torque was
        // written.
        Assert.Equal(0, _f.Ref<GearInfoEcs>(car).Gear);
        Assert.Equal(Untouched, _f.Ref<MotorTorqueEcs>(Wheels(car)[0]).Value);
    }

    private Entity Car(int dir, float speed, float accel, params BlobRef<WheelTorqueTypeBlob>[] wheels) => Car(dir, speed, accel, _engine, wheels);

    /// <summary>
    /// The pedals are replaced as a whole, so fields not named here are at their defaults. Wheels
    /// are added in the order of the arguments.
    /// </summary>
    private Entity Car(int dir, float speed, float accel, BlobRef<EngineBlob> engine, params BlobRef<WheelTorqueTypeBlob>[] wheels)
    {
        var car = _f.Car(engine);
        _f.Ref<CarPedalsEcs>(car) = new CarPedalsEcs { Dir = dir, AccelPedal = accel };
        _f.Ref<CarDynamicStatsEcs>(car).ForwardLineVelocity = speed;
        foreach (var type in wheels)
        {
            _f.Wheel(car, type);
        }

        return car;
    }

    /// <summary>
    /// "none" has no arm of its own and falls to the last one, as would any name not listed; a new
    /// wheel type needs its own arm.
    /// </summary>
    private BlobRef<WheelTorqueTypeBlob> Type(string name) => name switch
    {
        "default" => _f.Default,
        "full" => _f.Full,
        "connectable" => _f.Connectable,
        _ => _f.NoFlag,
    };

    /// <summary>
    /// The span is copied to an array because LINQ cannot run over a span. The result keeps the
    /// order of the car's wheel buffer.
    /// </summary>
    private Entity[] Wheels(Entity car) => [.. _f.Manager.GetBuffer<WheelUnitRefItemEcs>(car).AsSpan().ToArray().Select(u => u.Wheel)];

    /// <summary>
    /// Marking the wheels again before each step keeps a torque from an earlier step from passing
    /// as the result of this one. The mark cannot be 0, since the engine does write 0, for instance
    /// above the last band.
    /// </summary>
    private void Step()
    {
        foreach (var car in _f.Manager.Query().WithAll<CarEcs>().Build().ToEntityArray())
        {
            foreach (var wheel in Wheels(car))
            {
                _f.Ref<MotorTorqueEcs>(wheel).Value = Untouched;
            }
        }

        _f.Step();
    }
}
