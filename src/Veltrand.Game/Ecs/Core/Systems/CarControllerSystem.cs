using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using Veltrand.GamePlay.States;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// The player's controller during the race: turns the input singletons into the input-focus car's pedals,
/// rate-limited steering and driving direction, flips the handbrake, all-wheel drive and accelerator lock on their
/// events, and asks for nitro. The lock lives in <see cref="CarControllerSystemEcs"/> on the system's own entity.
/// </summary>
[UpdateInGroup(typeof(CarControllerSystemGroup))]
public sealed class CarControllerSystem : SystemBase
{
    private EntityQuery _cars = null!;
    private ComponentLookup<CarEcs> _carData;
    private ComponentLookup<CarPedalsEcs> _pedals;
    private ComponentLookup<CarReverseDirCooldownEcs> _cooldowns;
    private ComponentLookup<CarSmoothedInputEcs> _smoothed;
    private ComponentLookup<SteeringEcs> _steering;
    private ComponentLookup<SteeringTimeEcs> _steeringTimes;
    private ComponentLookup<PhysicsVelocity> _velocities;
    private Entity _own;

    /// <summary>
    /// Moves <paramref name="smoothed"/> towards <paramref name="target"/> by at most dt / time; the buttons use
    /// the car's own time and start from the centre when they reverse. A time of 0 jumps at once.
    /// </summary>
    private static void Steer(ref float smoothed, float target, bool buttons, float buttonTime, float changeTime, float dt)
    {
        var time = changeTime;
        if (buttons)
        {
            time = buttonTime;

            // Pressing the other button starts from the centre at once.
            if (smoothed * target <= 0f)
            {
                smoothed = 0f;
            }
        }

        var step = dt / time;
        var difference = target - smoothed;
        smoothed = MathF.Abs(difference) <= step ? target : smoothed + (difference >= 0f ? step : -step);
        smoothed = Math.Clamp(smoothed, -1f, 1f);
    }

    protected override void OnCreate()
    {
        RequireForUpdate<CarInputEcs>();
        RequireForUpdate<CarInputEventsEcs>();
        RequireForUpdate<CarSettingsEcs>();
        RequireForUpdate<RaceState.RaceGameStateTagEcs>();
        _cars = InputFocusCars(Query());
        _carData = GetComponentLookup<CarEcs>();
        _pedals = GetComponentLookup<CarPedalsEcs>();
        _cooldowns = GetComponentLookup<CarReverseDirCooldownEcs>();
        _smoothed = GetComponentLookup<CarSmoothedInputEcs>();
        _steering = GetComponentLookup<SteeringEcs>();
        _steeringTimes = GetComponentLookup<SteeringTimeEcs>();
        _velocities = GetComponentLookup<PhysicsVelocity>();
        _own = EntityManager.CreateEntity();
        EntityManager.AddComponent(_own, new CarControllerSystemEcs());
    }

    protected override void OnUpdate()
    {
        var settings = EntityManager.GetSingleton<CarSettingsEcs>();
        var input = EntityManager.GetSingleton<CarInputEcs>();
        var events = EntityManager.GetSingleton<CarInputEventsEcs>();
        var joystick = EntityManager.GetSingleton<CarControlSettingsEcs>().JoystickParameters;
        var changeTime = joystick.IsNull ? 0f : joystick.ResolveBlob() is { IsCreated: true } control ? control.Value.SteeringChangeSpeed : 0f;
        var dt = Time.DeltaTime;
        var throttle = input.Acceleration;
        var throttleSign = throttle > 0f ? 1 : throttle < 0f ? -1 : 0;
        ref var state = ref EntityManager.GetComponentRef<CarControllerSystemEcs>(_own);
        using var commands = World.RentCommandBuffer();
        foreach (var car in _cars)
        {
            ref var cooldown = ref _cooldowns.GetRefUnchecked(car).Value;
            ref var pedals = ref _pedals.GetRefUnchecked(car);
            ref var carData = ref _carData.GetRefUnchecked(car);
            cooldown -= dt;
            if (events.ToggleHandBrake)
            {
                pedals.IsHandBrake = !pedals.IsHandBrake;
            }

            if (events.ToggleIsAllWheelDrive)
            {
                carData.IsAllWheelDrive = !carData.IsAllWheelDrive;
            }

            if (events.ToggleAccelLock)
            {
                state.LockAccel = !state.LockAccel;
            }

            ref var smoothed = ref _smoothed.GetRefUnchecked(car).Steering;
            Steer(ref smoothed, input.Steering, input.IsButtonsSteering, _steeringTimes.GetRefUnchecked(car).Value, changeTime, dt);
            _steering.GetRefUnchecked(car).Value = Math.Clamp(MappedSteering(carData, MathF.Abs(smoothed)) * MathF.Sign(smoothed), -1f, 1f);

            ref readonly var velocity = ref _velocities.GetRefUnchecked(car);

            // The angular rate's length is the same in the mass frame and in the world.
            if (velocity.Linear.Length() < settings.SlowSpeed && throttle != 0f && velocity.Angular.Length() < settings.SlowRotation)
            {
                if (cooldown <= 0f)
                {
                    pedals.Dir = throttleSign;
                }
            }
            else
            {
                cooldown = settings.ReverseDirCd;
            }

            if (throttle * pedals.Dir > 0f)
            {
                pedals.AccelPedal = throttle;
                pedals.BrakePedal = 0f;
            }
            else
            {
                pedals.AccelPedal = 0f;
                pedals.BrakePedal = MathF.Abs(throttle);
            }

            if (state.LockAccel)
            {
                pedals.AccelPedal = pedals.Dir;
                pedals.BrakePedal = 0f;
            }

            if (events.Nitro)
            {
                commands.AddComponent<CmdNitroToggleEcs>(car);
                Log.Info("[carctrl] Nitro toggle");
            }
        }

        commands.Playback();
    }

    /// <summary>The cars the player's controllers drive: the input-focus car with everything the controller reads and writes.</summary>
    internal static EntityQuery InputFocusCars(EntityQueryBuilder query) => query
        .WithAll<InputFocusTagEcs, CarEcs, CarPedalsEcs, CarReverseDirCooldownEcs>()
        .WithAll<CarSmoothedInputEcs, SteeringEcs, SteeringTimeEcs, PhysicsVelocity>()
        .WithAll<PhysicsMass, LocalToWorld>()
        .Build();

    protected override void OnDestroy()
    {
        if (EntityManager.Exists(_own))
        {
            EntityManager.DestroyEntity(_own);
        }
    }

    private static float MappedSteering(in CarEcs car, float magnitude)
    {
        var blob = car.CarId.ResolveBlob();
        return blob.IsCreated ? blob.Value.SteeringJoystickMappingCurve.Evaluate(magnitude) : 0f;
    }
}
