/*
 * Collects the player's input in two ways and publishes it as singletons. Callbacks write brake
 * taps and gear requests into _input and _events as the actions fire, while OnUpdate polls
 * steering and the other buttons. OnUpdate then copies both fields to the singleton entity, which
 * it creates on its first run and OnDestroy removes. _input lives on from step to step, so a brake
 * can last several steps; _events is cleared after each publication, so a request is seen once.
 */
using System.Numerics;
using Veltrand.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Input;
using Veltrand.Engine.Physics;
using Veltrand.GamePlay.Input;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Turns the GamePlay map of its own input-action instance into the player's input singletons once per fixed
/// step: <see cref="CarInputEcs"/> (steering from the keys, else the stick, else the tilt; throttle +1, −1 while a
/// brake tap lasts) and <see cref="CarInputEventsEcs"/> (the one-step button events). The map is enabled only while
/// the system runs; <see cref="UpdateInputSystem"/> advances the instance just before this update.
/// </summary>
[UpdateInGroup(typeof(CarInputSystemGroup))]
public sealed class CarInputSystem : SystemBase
{
    /// <summary>
    /// Compared with a squared length: below about 1e-4 in the X/Y plane the tilt has no usable
    /// direction and steers 0.
    /// </summary>
    private const float FlatTilt = 1e-8f;

    /// <summary>
    /// Handlers are kept in fields so that unsubscribing passes the same delegate instances that
    /// were subscribed.
    /// </summary>
    private readonly Action<InputActionContext> _brakeTap;
    private readonly Action<InputActionContext>[] _gearRequests;
    private EntityQuery _singletons = null!;
    private EntityQuery _playerCars = null!;
    private ComponentLookup<PhysicsVelocity> _velocities;
    /// <summary>
    /// Full throttle is the resting state; only a brake tap changes it, to −1, and UpdateBrake puts
    /// it back.
    /// </summary>
    private CarInputEcs _input = new() { Acceleration = 1f };
    private CarInputEventsEcs _events;
    private FloatMinMax _tilt;
    private float _brakeTimer;
    private RovakInputActions.GamePlayActions _map;

    public CarInputSystem()
    {
        _brakeTap = OnBrakeEvent;
        // The index matches Gear(int): entry 0 requests gear −1 and entries 1 to 5 request their
        // own number. Two requests before one update leave the later one.
        _gearRequests = [_ => _events.RequestedGear = -1, _ => _events.RequestedGear = 1, _ => _events.RequestedGear = 2,
            _ => _events.RequestedGear = 3, _ => _events.RequestedGear = 4, _ => _events.RequestedGear = 5];
    }

    /// <summary>The system's own input-action instance, over the world's input devices.</summary>
    public RovakInputActions Actions { get; private set; } = null!;

    protected override void OnCreate()
    {
        RequireForUpdate<CarControlSettingsEcs>();
        RequireForUpdate<CarSettingsEcs>();
        _singletons = Query().WithAll<CarInputEcs>().Build();
        _playerCars = Query().WithAll<CarEcs, PlayerTagEcs, PhysicsVelocity>().Build();
        _velocities = GetComponentLookup<PhysicsVelocity>();
        Actions = new RovakInputActions(World.Options.Input);
        _map = Actions.GamePlay;
        // A world without input devices skips the gyroscope switch.
        if (World.Options.Input is { } devices)
        {
            devices.Sensors.GyroscopeEnabled = true;
        }

        _map.BrakeEvent.Performed += _brakeTap;
    }

    protected override void OnStartRunning()
    {
        Actions.Enable();
        _map.Enable();
        // Read once per start, so a changed tilt range takes effect only when the system next
        // starts running.
        _tilt = EntityManager.GetSingleton<CarControlSettingsEcs>().GyroMinMax;
        for (var gear = 0; gear < _gearRequests.Length; gear++)
        {
            Gear(gear).Performed += _gearRequests[gear];
        }
    }

    /// <summary>
    /// Mirrors OnStartRunning, so a restart does not subscribe the gear handlers twice. _brakeTimer
    /// and _input keep their values: a brake under way goes on counting at the next update.
    /// </summary>
    protected override void OnStopRunning()
    {
        Actions.Disable();
        _map.Disable();
        for (var gear = 0; gear < _gearRequests.Length; gear++)
        {
            Gear(gear).Performed -= _gearRequests[gear];
        }
    }

    protected override void OnUpdate()
    {
        // Both components go on one entity, so finding CarInputEcs is enough here and in
        // OnDestroy.
        if (_singletons.IsEmpty)
        {
            var entity = EntityManager.CreateEntity();
            EntityManager.AddComponent(entity, new CarInputEcs());
            EntityManager.AddComponent(entity, new CarInputEventsEcs());
        }

        UpdateBrake(EntityManager.GetSingleton<GameSettingsEcs>().CarMinimalSpeed);
        UpdateSteering();
        // Must come after UpdateSteering, which reads this action.
        _map.Steering_Gyro.Reset();

        _events.ToggleHandBrake = _map.HandBrake.WasPerformedThisUpdate();
        _events.LockDiff = _map.LockDiff.WasPerformedThisUpdate();
        _events.ToggleIsAllWheelDrive = _map.FullDrive.WasPerformedThisUpdate();
        _events.AutoGearToggle = _map.AutoGear.WasPerformedThisUpdate();
        _events.ReverseGear = _map.ReverseGear.WasPerformedThisUpdate();
        _events.ToggleCamera = _map.ToggleCamera.WasPerformedThisUpdate();
        _events.ToggleAccelLock = _map.LockAccel.WasPerformedThisUpdate();
        _events.RespawnPlayer = _map.RespawnPlayer.WasPerformedThisUpdate();
        _events.Nitro = _map.Nitro.WasPerformedThisUpdate();

        EntityManager.SetSingleton(_input);
        EntityManager.SetSingleton(_events);
        // Clears after publishing, not before polling: the gear callbacks have already written
        // RequestedGear when this update begins, and an earlier clear would lose it.
        _events = default;
    }

    protected override void OnDestroy()
    {
        _map.BrakeEvent.Performed -= _brakeTap;
        if (_singletons.TryGetSingletonEntity(out var entity))
        {
            EntityManager.DestroyEntity(entity);
        }

        Actions.Dispose();
    }

    /// <summary>The tilt steering of gravity <paramref name="gravity"/> in the device's axes over the range <paramref name="tilt"/> (radians).</summary>
    private static float TiltSteering(Vector3 gravity, FloatMinMax tilt)
    {
        var flat = new Vector2(gravity.X, gravity.Y);
        // The negated comparison also sends NaN down this path, which "<=" would let through.
        if (!(flat.LengthSquared() > FlatTilt))
        {
            return 0f;
        }

        var angle = MathF.Asin(Math.Clamp(flat.X / flat.Length(), -1f, 1f));
        // Maps the angle from Min..Max to 0..1. With Min 0.1 and Max 0.5, an angle of −0.3 gives
        // (0.3 − 0.1) / 0.4 = 0.5, so the steering is −0.5; below 0.1 it is 0. If Min equals Max,
        // an angle exactly there gives 0/0, which counts as full lock.
        var ratio = (MathF.Abs(angle) - tilt.Min) / (tilt.Max - tilt.Min);
        return MathF.Sign(angle) * Math.Clamp(float.IsNaN(ratio) ? 1f : ratio, 0f, 1f);
    }

    // A tap while a brake runs neither restarts nor extends it.
    private void OnBrakeEvent(InputActionContext context)
    {
        if (_input.Acceleration != -1f)
        {
            _input.Acceleration = -1f;
            _brakeTimer = EntityManager.TryGetSingleton<CarSettingsEcs>(out var settings) ? settings.BrakeDuration : 0f;
        }
    }

    /// <summary>
    /// Runs before publication, so a tap's −1 can still be withdrawn in the same step. With a
    /// duration of 0.05 s and steps of 0.02 s, three steps publish −1 and the fourth +1; a duration
    /// of 0 publishes no braking.
    /// </summary>
    private void UpdateBrake(float minimalSpeedKmh)
    {
        foreach (var car in _playerCars)
        {
            // Uses the whole velocity, sideways and vertical included. With a minimum of 10 km/h,
            // a car at 2.5 m/s (9 km/h) ends the brake at once, and a new tap has no effect while
            // it stays that slow.
            if (Utils.MetersPerSecondToKilometersPerHour(_velocities.GetRefUnchecked(car).Linear.Length()) < minimalSpeedKmh)
            {
                _brakeTimer = 0f;
                _input.Acceleration = 1f;
            }
        }

        if (_brakeTimer > 0f)
        {
            _brakeTimer -= Time.DeltaTime;
        }
        else if (_input.Acceleration == -1f)
        {
            _brakeTimer = 0f;
            _input.Acceleration = 1f;
        }
    }

    private void UpdateSteering()
    {
        _input.IsButtonsSteering = false;
        _input.Steering = _map.Steering_Buttons.ReadValue<float>();
        // The sources are not blended: any nonzero key value wins outright, and the tilt is read
        // only when keys and stick are both exactly 0.
        if (_input.Steering != 0f)
        {
            _input.IsButtonsSteering = true;
            return;
        }

        _input.Steering = _map.Steering_Stick.ReadValue<float>();
        if (_input.Steering == 0f)
        {
            _input.Steering = TiltSteering(_map.Steering_Gyro.ReadValue<Vector3>(), _tilt);
        }
    }

    private InputAction Gear(int gear) => gear switch
    {
        0 => _map.Gear0,
        1 => _map.Gear1,
        2 => _map.Gear2,
        3 => _map.Gear3,
        4 => _map.Gear4,
        _ => _map.Gear5,
    };
}
