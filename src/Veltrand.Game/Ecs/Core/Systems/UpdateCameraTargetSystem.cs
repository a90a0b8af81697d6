/*
 * Hands the followed car's state to event listeners as one pooled event per update. The create
 * step sets up the query and lookups; the update takes the first matching car, copies its values
 * into the event and sends it. The sender is the only state kept between frames, from the first
 * successful lookup until the system stops running.
 */
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using Veltrand.GamePlay.EcsComponents;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Every frame after the fixed steps, one <see cref="CameraTargetInfoGameEvent"/> for the first car (in query order)
/// that the race camera follows; nothing while no car carries the focus tag. Reads only; allocates nothing.
/// </summary>
[UpdateInGroup(typeof(LateSimulationSystemGroup))]
public sealed class UpdateCameraTargetSystem : SystemBase
{
    private EntityQuery _cars = null!;
    private ComponentLookup<CameraSettingsEcs> _settings;
    private ComponentLookup<EntityToken> _tokens;
    private ComponentLookup<CarEcs> _carData;
    private ComponentLookup<PhysicsVelocity> _velocities;
    private ComponentLookup<LocalToWorld> _worlds;
    private IGameEventSender? _sender;

    protected override void OnCreate()
    {
        // CameraFocusEcs only selects the car; the other five are read in the update without a
        // HasComponent test, so dropping one here would let a car lacking it reach those reads.
        _cars = Query().WithAll(typeof(CameraFocusEcs), typeof(CameraSettingsEcs), typeof(EntityToken), typeof(CarEcs), typeof(PhysicsVelocity), typeof(LocalToWorld)).Build();
        _settings = GetComponentLookup<CameraSettingsEcs>();
        _tokens = GetComponentLookup<EntityToken>();
        _carData = GetComponentLookup<CarEcs>();
        _velocities = GetComponentLookup<PhysicsVelocity>();
        _worlds = GetComponentLookup<LocalToWorld>();
        this.RequireServicesForUpdate();
    }

    protected override void OnUpdate()
    {
        // Kept because GetService asks the container on every call; a null result, while no
        // locator is published, is retried next update.
        _sender ??= this.GetService<IGameEventSender>();
        if (_sender is null)
        {
            return;
        }

        foreach (var car in _cars)
        {
            ref readonly var world = ref _worlds.GetRefUnchecked(car);
            var evt = _sender.Acquire<CameraTargetInfoGameEvent>();
            evt.TargetToken = _tokens.GetRefUnchecked(car);
            evt.CameraSettings = _settings.GetRefUnchecked(car);
            evt.MaxSpeed = _carData.GetRefUnchecked(car).Skills.MaxSpeed;
            evt.Velocity = _velocities.GetRefUnchecked(car).Linear;
            evt.BasePosition = world.Position;
            evt.BaseRotation = world.Rotation;
            _sender.SendEvent(evt);
            // With two tagged cars, only the first is sent.
            return;
        }
    }

    /// <summary>
    /// Makes the next run resolve the sender again from the locator published then.
    /// </summary>
    protected override void OnStopRunning() => _sender = null;
}
