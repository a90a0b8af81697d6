using System.Numerics;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.States;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Notices, in the race state, that the player's car has driven against the road for more than the wrong-way
/// ticks in a row (the cosine between its direction of travel and the road's below the threshold), and asks for
/// it to be put back on the road; again every ticks + 1 steps while it goes on. A step slower than the minimal
/// speed is no wrong-way step (a standing or jittering car has no direction of travel): the count starts again,
/// and slowness is the stop check's.
/// </summary>
[UpdateInGroup(typeof(PreCarControllerSystemGroup))]
public sealed class CheckWrongWaySystem : SystemBase
{
    private int _wrongWayTicks;
    private IGameEventSender? _sender;
    private EntityQuery _players = null!;
    private ComponentLookup<PhysicsVelocity> _velocities;
    private ComponentLookup<RoadBoundEcs> _bound;

    protected override void OnCreate()
    {
        _players = Query().WithAll<CarEcs, PlayerTagEcs, RoadBoundEcs, PhysicsVelocity>().Build();
        _velocities = GetComponentLookup<PhysicsVelocity>();
        _bound = GetComponentLookup<RoadBoundEcs>();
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
            var velocity = _velocities[car].Linear;
            var speed = velocity.Length();
            if (!(speed * 3.6f >= settings.CarMinimalSpeed))
            {
                _wrongWayTicks = 0;
                return;
            }

            var d = Vector3.Dot(velocity / speed, _bound[car].LaneDir);
            if (d >= settings.WrongWayThreshold)
            {
                _wrongWayTicks = 0;
                return;
            }

            if (++_wrongWayTicks <= settings.WrongWayTicks)
            {
                return;
            }

            _wrongWayTicks = 0;
            _sender?.SendEmptyEvent<WentOffTrackGameEvent>();
            Log.Info("Wrong way detected");
        }
    }
}
