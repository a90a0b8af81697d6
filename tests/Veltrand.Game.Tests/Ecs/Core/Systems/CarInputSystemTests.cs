/*
 * Feeds keys, stick and tilt readings to CarInputSystem through a PlayerInputFixture and checks
 * the input and event singletons it publishes. Each call to the fixture's Step takes the keys held
 * during that step, so a key left out of the next call counts as released. The GamePlay map is off
 * until the system has run once, which is why the tests take a step before the one whose result
 * they check.
 */
using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Input;

namespace Veltrand.Game.Tests.Ecs.Core.Systems;

public sealed class CarInputSystemTests : IDisposable
{
    private readonly PlayerInputFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Columns are label, speed, speed from the third step on, keys held per step and the
    /// acceleration expected after each step. Six steps for 0.09 s fit a step of 1/60 s: the timer
    /// reads 0.09, 0.073, 0.057, 0.04, 0.023 and 0.007 at their starts and is below 0 at the
    /// seventh.
    /// </summary>
    public static TheoryData<string, float, float, Key[][], float[]> BrakeTaps => new()
    {
        // A 0.09 s tap at speed publishes -1 while the timer is above 0 at the start of a step: 6 steps.
        { "a tap at speed", 20f, 20f, [[Key.S]], [-1, -1, -1, -1, -1, -1, 1, 1] },
        { "the down arrow taps too", 20f, 20f, [[Key.Down]], [-1, -1, -1, -1, -1, -1, 1, 1] },

        // A second tap while braking neither restarts nor extends it.
        { "a tap while braking", 20f, 20f, [[Key.S], [], [Key.S]], [-1, -1, -1, -1, -1, -1, 1, 1] },

        // Below the minimal speed (10 km/h) the tap is cancelled before it is ever published.
        { "a tap when slow", 2f, 2f, [[Key.S]], [1, 1, 1, 1, 1, 1, 1, 1] },

        // Slowing below it mid-brake ends the brake at once.
        { "slowing mid-brake", 20f, 2f, [[Key.S]], [-1, -1, 1, 1, 1, 1, 1, 1] },
    };

    [Theory]
    [MemberData(nameof(BrakeTaps))]
    public void ABrakeTapPublishesMinusOneForItsDurationUnlessTheCarIsSlow(string what, float speed, float laterSpeed, Key[][] keys, float[] expected)
    {
        var car = _f.PlayerCar();
        _f.Speed(car, speed);
        _f.Step();

        var trace = new List<float>();
        for (var step = 0; step < expected.Length; step++)
        {
            // The new speed is set before the third step, so the first two entries of the trace
            // still belong to the old one.
            if (step == 2)
            {
                _f.Speed(car, laterSpeed);
            }

            // Steps beyond the key list hold nothing, so a list with one entry is a tap of one
            // step.
            _f.Step(step < keys.Length ? keys[step] : []);
            trace.Add(_f.CarInput.Acceleration);
        }

        // Comparing inside Assert.True lets the failure message show the case and the whole trace.
        Assert.True(expected.SequenceEqual(trace), $"{what}: {string.Join(", ", trace)}");
    }

    /// <summary>
    /// A source that comes out as 0 passes control to the next. A and D together cancel, so the
    /// stick steers; a stick at 0.0049 is inside its 0.005 dead zone, so the tilt does. A tilt of
    /// 12.5 degrees gives (12.5 - 5) / (20 - 5) = 0.5.
    /// </summary>
    public static TheoryData<Key[], float, float, float, bool> Sources => new()
    {
        // keys, stick x, tilt (degrees), expected steering, from the buttons
        { [Key.D], -0.5f, 12.5f, 1f, true },
        { [Key.Left], 0f, 0f, -1f, true },
        { [], -1f, 12.5f, -1f, false },
        { [], 0.0049f, 12.5f, 0.5f, false },
        { [Key.A, Key.D], 0.6f, 0f, (0.6f - 0.005f) / 0.995f, false },
        { [Key.Left, Key.Right], 0f, -12.5f, -0.5f, false },
        { [], 0f, 0f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void TheFirstSourceThatIsNotZeroSteersKeysThenStickThenTilt(Key[] keys, float stick, float tiltDegrees, float steering, bool buttons)
    {
        _f.PlayerCar();
        Tilt(tiltDegrees);
        _f.Input.Next.SetGamepadAxis(GamepadAxis.LeftStickX, stick);
        _f.Step(keys);
        _f.Step(keys);

        Assert.Equal(steering, _f.CarInput.Steering, 4);
        Assert.Equal(buttons, _f.CarInput.IsButtonsSteering);
    }

    /// <summary>
    /// The dead band ends at 5 degrees and full steering is reached at 20, so 8.75 gives 3.75 / 15
    /// = 0.25 and 35 is held at 1.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f)]
    [InlineData(4f, 0f)]
    [InlineData(20f, 1f)]
    [InlineData(35f, 1f)]
    [InlineData(-20f, -1f)]
    [InlineData(8.75f, 0.25f)]
    public void TiltIsADeadBandUpToMinThenLinearUpToFullSteeringAtMax(float degrees, float expected)
    {
        _f.PlayerCar();
        Tilt(degrees);

        // The reading is taken afresh every step, although the phone does not move.
        for (var step = 0; step < 4; step++)
        {
            _f.Step();
        }

        Assert.Equal(expected, _f.CarInput.Steering, 4);
    }

    [Fact]
    public void APhoneLyingFlatSteersNothing()
    {
        _f.PlayerCar();
        // Called to switch the gravity sensor on; the reading it sets is replaced on the next
        // line.
        Tilt(0f);
        // Nearly all of gravity lies along z. The tiny y has the opposite sign to an upright
        // phone's, so an angle taken from x and y alone would be 180 degrees and steer fully.
        _f.Input.Sensors.Reading = new Vector3(0f, 1e-5f, -9.8f);
        _f.Step();
        _f.Step();

        Assert.Equal(0f, _f.CarInput.Steering);
    }

    [Fact]
    public void GearKeysTogetherReportTheLastGearForOneUpdate()
    {
        _f.Step();
        _f.Step(Key.Digit2, Key.Digit4);
        var both = _f.Events.RequestedGear;
        _f.Step();
        var after = _f.Events.RequestedGear;
        // Digit0 stands for gear -1, not 0; null is kept for "no gear requested".
        _f.Step(Key.Digit0);

        Assert.Equal((4, null, -1), (both, after, _f.Events.RequestedGear));
    }

    [Fact]
    public void OneStepEventsClearAtTheNextUpdateButStayWhileThePauseHoldsTheGroup()
    {
        _f.Step();
        _f.Step(Key.N, Key.R, Key.Space, Key.E, Key.Semicolon);
        var pressed = _f.Events;
        // The same keys stay down for a second step, which must report nothing: an event belongs
        // to the press, not to the hold.
        _f.Step(Key.N, Key.R, Key.Space, Key.E, Key.Semicolon);
        var held = _f.Events;

        Assert.Equal((true, true, true, true, true), (pressed.Nitro, pressed.RespawnPlayer, pressed.ToggleHandBrake, pressed.ToggleIsAllWheelDrive, pressed.ToggleAccelLock));
        Assert.Equal(default, held);

        _f.Step(Key.X);
        // Without this tag the group does not run, so nothing clears the camera event over the
        // next two steps.
        _f.Manager.DestroyEntity(_f.Manager.GetSingletonEntity<RaceUnpausedTagEcs>());
        _f.Step();
        _f.Step();
        Assert.True(_f.Events.ToggleCamera);
    }

    [Fact]
    public void TheGamePlayMapIsEnabledOnlyWhileTheSystemRuns()
    {
        var system = _f.World.GetExistingSystem<CarInputSystem>();
        Assert.False(system.Actions.GamePlay.Enabled);

        _f.Step();
        Assert.True(system.Actions.GamePlay.Enabled);

        // Kept so that the same settings can be put back; their absence alone must stop the system
        // and disable the map.
        var settings = _f.Manager.GetSingleton<CarControlSettingsEcs>();
        _f.Manager.DestroyEntity(_f.Manager.GetSingletonEntity<CarControlSettingsEcs>());
        _f.Step();
        Assert.False(system.Actions.GamePlay.Enabled);

        _f.Manager.CreateSingleton(settings);
        _f.Step();
        Assert.True(system.Actions.GamePlay.Enabled);
        Assert.True(_f.Input.Sensors.GyroscopeEnabled);
    }

    [Fact]
    public void TheInputSingletonsAreMadeByTheSystemAndGoWithIt()
    {
        Assert.False(_f.Manager.HasSingleton<CarInputEcs>());
        _f.Step();
        // With no input the acceleration is 1, so the car drives by itself and only a brake tap
        // changes that.
        Assert.Equal((1f, 0f, false), (_f.CarInput.Acceleration, _f.CarInput.Steering, _f.CarInput.IsButtonsSteering));

        _f.World.Dispose();
        Assert.False(_f.Manager.HasSingleton<CarInputEcs>());
    }

    /// <summary>
    /// Turns a gravity vector of length 9.81 in the x-y plane: 0 degrees is (0, -9.81, 0) and 12.5
    /// degrees about (2.12, -9.58, 0). A positive angle steers the same way as the D key.
    /// </summary>
    private void Tilt(float degrees)
    {
        var angle = float.DegreesToRadians(degrees);
        _f.Input.Sensors.Reading = new Vector3(MathF.Sin(angle), -MathF.Cos(angle), 0f) * 9.81f;
        _f.Input.Sensors.GravitySensorEnabled = true;
    }
}
