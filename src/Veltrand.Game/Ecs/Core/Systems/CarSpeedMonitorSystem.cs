using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.States;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Every frame of the race state (not the countdown, not after the finish), one <see cref="CurrentSpeedGameEvent"/>
/// per car the camera follows: the length of its body's velocity (the vertical axis counts) and its engine speed.
/// In the default per-frame group, so a race pause does not stop it: paused, it repeats the frozen speed.
/// </summary>
public sealed class CarSpeedMonitorSystem : SystemBase
{
    private EntityQuery _cars = null!;
    private ComponentLookup<PhysicsVelocity> _velocities;
    private ComponentLookup<GearInfoEcs> _gears;
    private IGameEventSender? _sender;

    protected override void OnCreate()
    {
        _cars = Query().WithAll<CameraFocusEcs, PhysicsVelocity, GearInfoEcs>().Build();
        _velocities = GetComponentLookup<PhysicsVelocity>();
        _gears = GetComponentLookup<GearInfoEcs>();
        RequireForUpdate<GameEventSenderEcs>();
        RequireForUpdate<RaceState.RaceGameStateTagEcs>();
    }

    protected override void OnUpdate()
    {
        _sender ??= this.GetService<IGameEventSender>();
        if (_sender is null)
        {
            return;
        }

        foreach (var car in _cars)
        {
            var evt = _sender.Acquire<CurrentSpeedGameEvent>();
            evt.Speed = _velocities.GetRefUnchecked(car).Linear.Length();
            evt.EngineRpm = _gears.GetRefUnchecked(car).EngineRpm;
            _sender.SendEvent(evt);
        }
    }

    protected override void OnStopRunning() => _sender = null;
}
