/*
 * Steps the player's car controller and compares the steering, pedals and driving direction it
 * writes. The fixture is created with its input off, so a test sets the input, the events and the
 * car's state itself, calls Step and reads the components back. Input and events stay in place
 * between steps until a test overwrites them, which matters for toggles. Further tests cover the
 * time outside the race state, the countdown, when an idle controller takes over, and a separate
 * system that launches test bodies.
 */
using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;

namespace Veltrand.Game.Tests.Ecs.Core.Systems;

/// <summary>The player controller on input singletons a test writes (stick change time 0.5 s, button time 0.25 s).</summary>
public sealed class CarControllerSystemTests : IDisposable
{
    /// <summary>
    /// Largest steering change per step, as a share of full deflection. At 60 steps a second that
    /// is 1/30 for the stick and 1/15 for buttons, so buttons steer twice as fast.
    /// </summary>
    private const float Stick = PlayerInputFixture.Dt / 0.5f;
    private const float Button = PlayerInputFixture.Dt / 0.25f;

    private readonly PlayerInputFixture _f = new(input: false, extraSystems: typeof(TestControllerSystem));

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// From -1 with buttons towards +1, the first step resets to 0 and adds 1/15, so the value is
    /// 0.067 and not -0.933. Released buttons go back at 1/30 a step. A distance below one step,
    /// such as 0.02 against 0.033, ends on the target without overshoot, and a button time of 0
    /// lifts the limit.
    /// </summary>
    public static TheoryData<string, float, bool, float, float, float[]> RateLimits => new()
    {
        // what, smoothed before, buttons, target, button time, smoothed after each step
        { "buttons reversing drop to the centre, then rise", -1f, true, 1f, 0.25f, [Button, 2 * Button, 3 * Button] },
        { "buttons from the centre", 0f, true, -1f, 0.25f, [-Button, -2 * Button] },
        { "released buttons return at the stick's rate", 0.5f, false, 0f, 0.25f, [0.5f - Stick, 0.5f - (2 * Stick)] },
        { "the stick sweeps through the centre without a reset", 1f, false, -1f, 0.25f, [1 - Stick, 1 - (2 * Stick), 1 - (3 * Stick)] },
        { "within one step it snaps to the target", 0.02f, false, 0f, 0.25f, [0f, 0f] },
        { "a button time of 0 jumps at once", -0.3f, true, 1f, 0f, [1f, 1f] },
    };

    [Theory]
    [MemberData(nameof(RateLimits))]
    public void TheSteeringIsRateLimitedAndButtonsReversingStartFromTheCentre(string what, float start, bool buttons, float target, float buttonTime, float[] expected)
    {
        var car = _f.PlayerCar();
        _f.Manager.SetComponent(car, new CarSmoothedInputEcs { Steering = start });
        _f.Manager.SetComponent(car, new SteeringTimeEcs { Value = buttonTime });
        _f.SetInput(target, buttons);

        var seen = new List<float>();
        foreach (var _ in expected)
        {
            _f.Mechanics.Step();
            seen.Add(_f.Mechanics.Ref<CarSmoothedInputEcs>(car).Steering);

            // The identity curve hands the smoothed value on as it is.
            Assert.Equal(seen[^1], _f.Mechanics.Ref<SteeringEcs>(car).Value, 5);
        }

        Assert.True(expected.Zip(seen).All(p => MathF.Abs(p.First - p.Second) < 1e-5f), $"{what}: {string.Join(", ", seen)}");
    }

    [Theory]
    [InlineData(0.7f, 1f)]
    [InlineData(-0.2f, -1f)]
    [InlineData(0f, 0f)]
    public void TheSteeringValueKeepsTheSmoothedSignAndAtMostMagnitudeOne(float smoothed, float expected)
    {
        var car = _f.PlayerCar(carBlob: _f.SteepCarBlob);
        // Input and smoothed value are equal, so the rate limit moves nothing and the result is
        // the curve's alone. The steep curve would pass 1, and the output is cut to the range -1
        // to 1.
        _f.SetInput(smoothed);
        _f.Manager.SetComponent(car, new CarSmoothedInputEcs { Steering = smoothed });
        _f.Mechanics.Step();

        Assert.Equal(expected, _f.Mechanics.Ref<SteeringEcs>(car).Value);
    }

    /// <summary>
    /// The cool-down falls by one step and is tested in that same step: 0.01 - 1/60 is below 0, so
    /// Dir turns at once, while 0.5 - 1/60 still holds it. It is not stopped at 0, as the -3 row
    /// shows. Too much speed or spin, or no throttle, sets it back to 0.5; the speed limit lies
    /// between 1 and 2.
    /// </summary>
    public static TheoryData<string, float, float, float, int, float, int, float> Directions => new()
    {
        // what, speed, spin, throttle, Dir before, cool-down before, Dir after, cool-down after one step
        { "slow with a throttle while cooling down: Dir waits", 1f, 0f, -1f, 1, 0.5f, 1, 0.5f - PlayerInputFixture.Dt },
        { "slow with a throttle and cooled down: Dir follows it", 1f, 0f, -1f, 1, 0.01f, -1, 0.01f - PlayerInputFixture.Dt },
        { "back to the throttle of +1 at once", 1f, 0f, 1f, -1, -3f, 1, -3f - PlayerInputFixture.Dt },
        { "too fast: the cool-down is re-armed", 2f, 0f, -1f, 1, 0.01f, 1, 0.5f },
        { "turning: re-armed", 1f, 0.5f, -1f, 1, 0.01f, 1, 0.5f },
        { "no throttle: re-armed", 1f, 0f, 0f, 1, 0.01f, 1, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void TheDrivingDirectionFollowsTheThrottleOnlyWhenSlowStraightAndCooledDown(string what, float speed, float spin, float throttle, int dir, float cooldown, int expectedDir, float expectedCooldown)
    {
        var car = _f.PlayerCar(dir);
        _f.Speed(car, speed, spin);
        _f.Manager.SetComponent(car, new CarReverseDirCooldownEcs { Value = cooldown });
        _f.SetInput(0f, acceleration: throttle);

        _f.Mechanics.Step();

        Assert.True(expectedDir == _f.Mechanics.Ref<CarPedalsEcs>(car).Dir, what);
        Assert.Equal(expectedCooldown, _f.Mechanics.Ref<CarReverseDirCooldownEcs>(car).Value, 5);
    }

    [Fact]
    public void ASlowCarReversesOnTheBrakeAndDrivesOnOnlyAfterTheCoolDown()
    {
        var car = _f.PlayerCar();
        _f.Speed(car, 1f);
        _f.SetInput(0f, acceleration: -1f);
        // The cool-down starts at its baked 0, so the first slow step already follows the brake.
        _f.Mechanics.Step();
        Assert.Equal(-1, _f.Mechanics.Ref<CarPedalsEcs>(car).Dir);

        // 0.5 s of cool-down is 30 steps.
        _f.Manager.SetComponent(car, new CarReverseDirCooldownEcs { Value = 0.5f });
        _f.SetInput(0f, acceleration: 1f);
        // After 29 steps 0.5 - 29/60 = 0.017 s is left, so the car still reverses. Step 30 lands
        // on about 0, where rounding decides, so two more steps are taken to be clearly past it.
        _f.Mechanics.Step(29);
        Assert.Equal(-1, _f.Mechanics.Ref<CarPedalsEcs>(car).Dir);
        _f.Mechanics.Step(2);
        Assert.Equal(1, _f.Mechanics.Ref<CarPedalsEcs>(car).Dir);
    }

    /// <summary>
    /// The accelerator carries the sign of Dir, so driving backwards is -1, while the brake is
    /// positive in both directions. A Dir of 0 agrees with neither throttle sign, so full throttle
    /// brakes.
    /// </summary>
    public static TheoryData<int, float, float, float> Pedals => new()
    {
        // Dir, throttle, accelerator, brake
        { 1, 1f, 1f, 0f },
        { 1, -1f, 0f, 1f },
        { -1, -1f, -1f, 0f },
        { -1, 1f, 0f, 1f },
        { 0, 1f, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(Pedals))]
    public void AThrottleAlongTheDirectionDrivesAndAgainstItBrakes(int dir, float throttle, float accel, float brake)
    {
        var car = _f.PlayerCar(dir);
        // Too fast for Dir to follow the throttle; at a low speed the rows against the direction
        // could turn Dir instead of braking.
        _f.Speed(car, 10f);
        _f.SetInput(0f, acceleration: throttle);
        _f.Mechanics.Step();

        var pedals = _f.Mechanics.Ref<CarPedalsEcs>(car);
        Assert.Equal((accel, brake), (pedals.AccelPedal, pedals.BrakePedal));
    }

    [Fact]
    public void TheAcceleratorLockDrivesFullyInTheCurrentDirectionAndIgnoresTheBrakeUntilToggledAgain()
    {
        var car = _f.PlayerCar(dir: -1);
        _f.Speed(car, 10f);
        _f.SetInput(0f, acceleration: 1f);
        _f.SetEvents(new CarInputEventsEcs { ToggleAccelLock = true });
        _f.Mechanics.Step();
        var locked = _f.Mechanics.Ref<CarPedalsEcs>(car);

        // Cleared because an event left in place toggles again on each step: three more toggles
        // would leave the lock off at the check.
        _f.SetEvents(default);
        _f.Mechanics.Step(3);
        var stillLocked = _f.Manager.GetSingleton<CarControllerSystemEcs>().LockAccel;

        _f.SetEvents(new CarInputEventsEcs { ToggleAccelLock = true });
        _f.Mechanics.Step();
        var unlocked = _f.Mechanics.Ref<CarPedalsEcs>(car);

        Assert.Equal((-1f, 0f), (locked.AccelPedal, locked.BrakePedal));
        Assert.True(stillLocked);
        Assert.Equal((0f, 1f), (unlocked.AccelPedal, unlocked.BrakePedal));
    }

    [Fact]
    public void HandbrakeAndAllWheelDriveFlipOnTheirEvents()
    {
        var car = _f.PlayerCar();
        // Starts with the handbrake on, so this flip goes to off while all-wheel drive goes to on;
        // a controller that just set both would fail.
        _f.Manager.SetComponent(car, new CarPedalsEcs { Dir = 1, IsHandBrake = true });
        _f.SetEvents(new CarInputEventsEcs { ToggleHandBrake = true, ToggleIsAllWheelDrive = true });
        _f.Mechanics.Step();

        Assert.False(_f.Mechanics.Ref<CarPedalsEcs>(car).IsHandBrake);
        Assert.True(_f.Mechanics.Ref<CarEcs>(car).IsAllWheelDrive);
    }

    [Fact]
    public void EveryNitroEventAsksOnceAndLogsWhileAnUnusedRequestStaysSingle()
    {
        using var log = new LogCapture();
        var car = _f.PlayerCar();
        _f.SetEvents(new CarInputEventsEcs { Nitro = true });
        // The event stays set for both steps, so two lines are logged, while the request is a
        // single component that the second event leaves in place.
        _f.Mechanics.Step(2);

        Assert.True(_f.Manager.HasComponent<CmdNitroToggleEcs>(car));
        Assert.Equal(2, log.Lines.Count(l => l == (LogLevel.Info, "[carctrl] Nitro toggle")));
    }

    [Fact]
    public void OutsideTheRaceStateTheControllerLeavesTheCarAlone()
    {
        var car = _f.PlayerCar();
        _f.Mechanics.RaceState(false);
        _f.SetInput(1f, buttons: true, acceleration: -1f);
        _f.SetEvents(new CarInputEventsEcs { ToggleHandBrake = true, Nitro = true });
        _f.Mechanics.Step();

        Assert.Equal(new CarPedalsEcs { Dir = 1 }, _f.Mechanics.Ref<CarPedalsEcs>(car));
        Assert.Equal(0f, _f.Mechanics.Ref<CarSmoothedInputEcs>(car).Steering);
        Assert.False(_f.Manager.HasComponent<CmdNitroToggleEcs>(car));
    }

    /// <summary>
    /// The throttle is limited to the range 0 to 1: -1 gives 0, and so does NaN. Dir is -1 yet the
    /// pedal stays positive, and the preset brake of 0.3 and the handbrake come out as they went
    /// in.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void DuringTheCountdownTheIdleControllerGivesTheThrottleToTheAcceleratorAlone(float throttle, float pedal)
    {
        var car = _f.PlayerCar(dir: -1);
        _f.Manager.SetComponent(car, new CarPedalsEcs { Dir = -1, BrakePedal = 0.3f, IsHandBrake = true });
        _f.Mechanics.RaceState(false);
        _f.Mechanics.Countdown(true);
        _f.SetInput(0.8f, buttons: true, acceleration: throttle);
        _f.Mechanics.Step();

        Assert.Equal(new CarPedalsEcs { AccelPedal = pedal, BrakePedal = 0.3f, IsHandBrake = true, Dir = -1 }, _f.Mechanics.Ref<CarPedalsEcs>(car));
        Assert.Equal((0f, 0f), (_f.Mechanics.Ref<CarSmoothedInputEcs>(car).Steering, _f.Mechanics.Ref<SteeringEcs>(car).Value));
    }

    [Fact]
    public void TheTestControllerShootsTestBodiesAlongTheirHeadingOnTheLockKeyAlone()
    {
        var body = _f.Manager.CreateEntity();
        _f.Manager.AddComponent<TestControllerEcs>(body);
        // A pitch of 0.3 gives the heading a vertical part, so the test can tell that it is
        // dropped. The remainder is not scaled back up: the speed over ground is 20 * cos 0.3,
        // about 19.1.
        _f.Manager.AddComponent(body, new LocalToWorld(Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0.3f, 0))));
        _f.Manager.AddComponent(body, new PhysicsVelocity { Angular = Vector3.UnitY });
        _f.Mechanics.Step();
        Assert.Equal(Vector3.Zero, _f.Manager.GetComponent<PhysicsVelocity>(body).Linear);

        _f.SetEvents(new CarInputEventsEcs { ToggleAccelLock = true });
        _f.Mechanics.Step();
        var velocity = _f.Manager.GetComponent<PhysicsVelocity>(body);
        var forward = _f.Manager.GetComponent<LocalToWorld>(body).Forward;

        Assert.Equal(new Vector3(20 * forward.X, 0, 20 * forward.Z), velocity.Linear);
        Assert.Equal(Vector3.UnitY, velocity.Angular);
    }

    [Fact]
    public void TheLockLivesOnTheControllersOwnEntityForTheWorldsLife()
    {
        var state = _f.Manager.GetSingletonEntity<CarControllerSystemEcs>();
        Assert.False(_f.Manager.GetComponent<CarControllerSystemEcs>(state).LockAccel);

        // The state entity belongs to the world, so it goes when the world is disposed.
        _f.World.Dispose();
        Assert.False(_f.Manager.Exists(state));
    }
}
