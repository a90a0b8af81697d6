using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Detects, once per car, the step in which its road position is strictly past the finish line: marks it
/// finished for good, flags this step's road binding, and announces it with its record, the player's car
/// (the one without a bot) as <see cref="PlayerFinishedRaceGameEvent"/>, a bot as <see cref="CarFinishedRaceGameEvent"/>.
/// In every state: bots that cross after the player are reported too.
/// </summary>
[UpdateInGroup(typeof(PreCarControllerSystemGroup))]
public sealed class CheckCarCrossedFinishLineSystem : SystemBase
{
    private IGameEventSender? _sender;
    private EntityQuery _racing = null!;
    private ComponentLookup<RoadBoundEcs> _bound;
    private ComponentLookup<CarBotEcs> _bots;

    protected override void OnCreate()
    {
        _racing = Query().WithAll<CarEcs, RoadBoundEcs>().WithNone<CarFinishedTagEcs>().Build();
        _bound = GetComponentLookup<RoadBoundEcs>();
        _bots = GetComponentLookup<CarBotEcs>();
        RequireForUpdate<RoadEcs>();
        RequireForUpdate<RaceFinishPointEcs>();

        // The finish is announced as it is marked: without the bus it waits.
        this.RequireServicesForUpdate();
    }

    protected override void OnUpdate()
    {
        _sender ??= this.GetServiceDirect<IGameEventSender>();
        if (_sender is null)
        {
            return;
        }

        var finish = EntityManager.GetSingleton<RaceFinishPointEcs>().Position;
        EntityCommandBuffer? buffer = null;
        foreach (var car in _racing)
        {
            var bound = _bound[car];
            if (bound.PosOnRoad.CompareTo(finish) <= 0)
            {
                continue;
            }

            var record = EntityManager.GetComponent<RovakDesc>(car);
            buffer ??= World.RentCommandBuffer();
            buffer.AddComponent<CarFinishedTagEcs>(car);
            bound.IsFinished = true;
            buffer.SetComponent(car, bound);
            var finished = _bots.HasComponent(car) ? _sender.Acquire<CarFinishedRaceGameEvent>() : _sender.Acquire<PlayerFinishedRaceGameEvent>();
            finished.MetaCar = record;
            _sender.SendEvent(finished);
        }

        if (buffer is not null)
        {
            buffer.Playback();
            buffer.Dispose();
        }
    }
}
