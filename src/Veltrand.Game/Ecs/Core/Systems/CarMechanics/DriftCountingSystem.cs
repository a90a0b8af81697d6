/*
 * Uses DriftingTimeEcs as the memory of a running drift: a tag without it is a start, and it
 * without a tag is an end. Component additions and removals are recorded during the loops and
 * applied together at the end. Finished time gathers in DriftingDurationEcs until
 * ChargeNitroByDriftSystem, ordered after this system, spends and removes it.
 */
using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.Ecs.Core.Systems.CarMechanics;

/// <summary>
/// Times each car's drifts from the drift tag appearing to its going, adds every finished drift's length to
/// the time not yet turned into nitro, and announces each start and end on the event bus. A tag that comes
/// and goes between two updates is never seen.
/// </summary>
[UpdateInGroup(typeof(CarMechanicsSystemGroup))]
public sealed class DriftCountingSystem : SystemBase
{
    private IGameEventSender? _sender;
    private EntityQuery _starting = null!;
    private EntityQuery _ending = null!;
    private ComponentLookup<DriftingTimeEcs> _times;
    private ComponentLookup<DriftingDurationEcs> _durations;
    private ComponentLookup<PlayerTagEcs> _players;

    protected override void OnCreate()
    {
        this.RequireServicesForUpdate();
        // The two queries ask for opposite states of the drift tag, so no car is in both during
        // one update.
        _starting = Query().WithAll<DriftingTagEcs, RovakDesc>().WithAbsent<DriftingTimeEcs>().Build();
        _ending = Query().WithAll<DriftingTimeEcs, RovakDesc>().WithAbsent<DriftingTagEcs>().Build();
        _times = GetComponentLookup<DriftingTimeEcs>();
        _durations = GetComponentLookup<DriftingDurationEcs>();
        _players = GetComponentLookup<PlayerTagEcs>();
    }

    protected override void OnUpdate()
    {
        _sender ??= this.GetService<IGameEventSender>();
        // Without a sender nothing is recorded, so a waiting start or end stays in its query and
        // is timed from the later update that handles it.
        if (_sender is null || (_starting.IsEmpty && _ending.IsEmpty))
        {
            return;
        }

        var now = Durations.FromSeconds(Time.ElapsedTime);
        using var commands = World.RentCommandBuffer();
        foreach (var car in _starting)
        {
            commands.AddComponent(car, new DriftingTimeEcs { StartTime = now });
            var started = _sender.Acquire<DriftStartedGameEvent>();
            started.IsPlayer = _players.HasComponent(car);
            started.Car = EntityManager.GetComponent<RovakDesc>(car);
            _sender.SendEvent(started);
        }

        foreach (var car in _ending)
        {
            commands.RemoveComponent<DriftingTimeEcs>(car);
            // The removal above is only recorded, so the start time can still be read. A start at
            // 12 s and an end seen at 13.5 s give 1.5 s; with 2 s already waiting, the total
            // becomes 3.5 s.
            var length = now - _times.GetRefUnchecked(car).StartTime;
            if (_durations.HasComponent(car))
            {
                _durations.GetRefUnchecked(car).Value += length;
            }
            else
            {
                commands.AddComponent(car, new DriftingDurationEcs { Value = length });
            }

            var ended = _sender.Acquire<DriftEndedGameEvent>();
            ended.IsPlayer = _players.HasComponent(car);
            ended.Car = EntityManager.GetComponent<RovakDesc>(car);
            ended.Duration = length;
            _sender.SendEvent(ended);
        }

        // Moves the handled cars out of both queries; without it the next update would announce
        // the same starts and ends again.
        commands.Playback();
    }
}
