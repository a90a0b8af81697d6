using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.States;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Notices, in the race state, that the player's car has been no faster than the minimal speed for the stop
/// threshold, and asks for it to be put back on the road; again every threshold while it stays slow. The timer
/// starts at −20 s, a grace at the start of the race until the car first drives faster.
/// </summary>
[UpdateInGroup(typeof(PreCarControllerSystemGroup))]
public sealed class CheckCarStopSystem : SystemBase
{
    /// <summary>Where the timer starts in a new race: 20 s of grace before the threshold counts.</summary>
    public const float StartGrace = -20f;

    private float _stopTimer = StartGrace;
    private IGameEventSender? _sender;
    private EntityQuery _players = null!;
    private ComponentLookup<PhysicsVelocity> _velocities;

    protected override void OnCreate()
    {
        _players = Query().WithAll<CarEcs, PlayerTagEcs, PhysicsVelocity>().Build();
        _velocities = GetComponentLookup<PhysicsVelocity>();
        RequireForUpdate<RaceState.RaceGameStateTagEcs>();
        RequireForUpdate<GameSettingsEcs>();
        this.RequireServicesForUpdate();
    }

    protected override void OnUpdate()
    {
        var settings = EntityManager.GetSingleton<GameSettingsEcs>();
        _sender ??= this.GetServiceDirect<IGameEventSender>();
        foreach (var car in _players)
        {
            var speed = _velocities[car].Linear.Length() * 3.6f;
            if (speed > settings.CarMinimalSpeed)
            {
                _stopTimer = 0f;
                return;
            }

            _stopTimer += Time.DeltaTime;
            if (_stopTimer < settings.CarStopThreshold)
            {
                return;
            }

            _stopTimer = 0f;
            _sender?.SendEmptyEvent<WentOffTrackGameEvent>();
            Log.Info("Car stoped");
        }
    }
}
