using System.Numerics;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Input;
using Veltrand.Engine.Physics;
using Veltrand.Game.Tests.Ecs.Core.Systems.CarMechanics;
using Veltrand.GamePlay.EcsComponents;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.Ecs.Core.Systems;

/// <summary>
/// The player's input chain alone: scripted devices, the input systems and the controllers in a world of their
/// own, one player car whose components a test sets directly (no collider, so nothing moves it). Settings: brake
/// tap 0.09 s, minimal speed 10 km/h, slow below 2 m/s and 0.5 rad/s, reverse cool-down 0.5 s, stick change time
/// 0.5 s, button time 0.25 s, tilt 5° to 20°, an identity steering curve.
/// </summary>
public sealed class PlayerInputFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <param name="gyro">
    /// Whether the fake phone has a gyroscope, so that <see cref="EnableGyroSystem"/> runs: it changes the screen's
    /// process-wide auto-rotation, so only tests that run alone may ask for it.
    /// </param>
    /// <param name="input">
    /// With the input systems; without them the fixture makes the input singletons itself and a test writes them
    /// (<see cref="SetInput"/>, <see cref="SetEvents"/>).
    /// </param>
    /// <param name="extraSystems">Systems beside the input chain.</param>
    /// <param name="source">What the devices read instead of the script (see <see cref="InputRig"/>).</param>
    public PlayerInputFixture(bool gyro = false, bool input = true, Func<ScriptedInputBackend, IInputBackend>? source = null, params Type[] extraSystems)
    {
        Input = new InputRig(source: source);
        Input.Sensors.SupportsGyroscope = gyro;
        Type[] inputSystems = input ? [typeof(EnableGyroSystem), typeof(UpdateInputSystem), typeof(CarInputSystem)] : [];
        Mechanics = new CarMechanicsFixture(Input.Devices, [.. inputSystems, typeof(CarControllerSystem), typeof(CarIdleControllerSystem), .. extraSystems]);
        if (!input)
        {
            var singletons = Manager.CreateEntity();
            Manager.AddComponent(singletons, new CarInputEcs { Acceleration = 1f });
            Manager.AddComponent(singletons, new CarInputEventsEcs());
        }

        var joystick = Mechanics.Blob(new CarControlBlob { SteeringChangeSpeed = 0.5f }, "joystick");
        CarBlob = Mechanics.Blob(new CarBlob { SteeringJoystickMappingCurve = new BlobApproximatedCurve([0f, 1f], 0f, 1f) }, "identity steering");
        SteepCarBlob = Mechanics.Blob(new CarBlob { SteeringJoystickMappingCurve = new BlobApproximatedCurve([2f, 2f], 0f, 1f) }, "steering curve of 2");
        Manager.CreateSingleton(new CarControlSettingsEcs
        {
            JoystickParameters = joystick,
            GyroMinMax = new(float.DegreesToRadians(5f), float.DegreesToRadians(20f)),
        });
        Manager.CreateSingleton(new GyroSettingsEcs());
        Mechanics.GameSettings.CarMinimalSpeed = 10f;
        ref var car = ref Mechanics.CarSettings;
        car.BrakeDuration = 0.09f;
        car.SlowSpeed = 2f;
        car.SlowRotation = 0.5f;
        car.ReverseDirCd = 0.5f;
        Mechanics.RaceState(true);
    }

    public InputRig Input { get; }

    public CarMechanicsFixture Mechanics { get; }

    public BlobRef<CarBlob> CarBlob { get; }

    /// <summary>A car whose steering curve reads 2 everywhere.</summary>
    public BlobRef<CarBlob> SteepCarBlob { get; }

    public EntityManager Manager => Mechanics.Manager;

    public World World => Mechanics.World;

    public CarInputEcs CarInput => Manager.GetSingleton<CarInputEcs>();

    public CarInputEventsEcs Events => Manager.GetSingleton<CarInputEventsEcs>();

    /// <summary>The player's car, at rest, with the input focus; its steering time is 0.25 s.</summary>
    public Entity PlayerCar(int dir = 1, BlobRef<CarBlob> carBlob = default)
    {
        var car = Mechanics.Car(carBlob: carBlob.IsNull ? CarBlob : carBlob);
        Manager.SetComponent(car, new CarPedalsEcs { Dir = dir });
        Manager.AddComponent<InputFocusTagEcs>(car);
        Manager.AddComponent<PlayerTagEcs>(car);
        Manager.AddComponent(car, new CarReverseDirCooldownEcs());
        Manager.AddComponent(car, new CarSmoothedInputEcs());
        Manager.AddComponent(car, new SteeringTimeEcs { Value = 0.25f });
        return car;
    }

    public void Speed(Entity car, float metresPerSecond, float spin = 0f) =>
        Manager.SetComponent(car, new PhysicsVelocity { Linear = new Vector3(0, 0, metresPerSecond), Angular = new Vector3(0, spin, 0) });

    /// <summary>Holds <paramref name="keys"/> (and nothing else) for one frame of one fixed step.</summary>
    public void Step(params Key[] keys)
    {
        Input.Hold(keys);
        Input.Frame();
        Mechanics.Step();
    }

    /// <summary>Writes the continuous input, for fixtures without the input systems.</summary>
    public void SetInput(float steering, bool buttons = false, float acceleration = 1f) =>
        Manager.SetSingleton(new CarInputEcs { Steering = steering, IsButtonsSteering = buttons, Acceleration = acceleration });

    public void SetEvents(CarInputEventsEcs events) => Manager.SetSingleton(events);

    public void Dispose() => Mechanics.Dispose();
}
