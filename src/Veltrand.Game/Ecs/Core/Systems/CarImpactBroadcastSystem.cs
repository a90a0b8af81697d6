using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Once per frame, one <see cref="CarImpactGameEvent"/> per collected impact that involves a car with a token, the
/// car's token first; impacts of tokenless cars (or of entities gone since) are dropped without a word. All the
/// frame's fixed steps are in the list; <see cref="CarImpactClearSystem"/> empties it after this.
/// </summary>
[UpdateInGroup(typeof(CarPresentationSystemGroup))]
public sealed class CarImpactBroadcastSystem : SystemBase
{
    private ComponentLookup<EntityToken> _tokens;
    private IGameEventSender? _sender;

    protected override void OnCreate()
    {
        _tokens = GetComponentLookup<EntityToken>();
        RequireForUpdate<CarImpactSystem.CarImpactSystemEcs>();
        this.RequireServicesForUpdate();
    }

    protected override void OnUpdate()
    {
        // Resolved once per stretch of updates: the container is asked only when the sender is unset.
        _sender ??= this.GetService<IGameEventSender>();
        if (_sender is null)
        {
            return;
        }

        foreach (var impact in EntityManager.GetSingleton<CarImpactSystem.CarImpactSystemEcs>().Impacts)
        {
            var a = impact.AIsCar ? TokenOf(impact.EntityA) : null;
            var b = impact.BIsCar ? TokenOf(impact.EntityB) : null;
            if (a is null && b is null)
            {
                continue;
            }

            var evt = _sender.Acquire<CarImpactGameEvent>();
            evt.CarTokenA = a ?? b;
            evt.CarTokenB = a is null ? null : b;
            evt.Position = impact.Position;
            evt.Normal = impact.Normal;
            evt.EstimatedImpulse = impact.EstimatedImpulse;
            _sender.SendEvent(evt);
        }
    }

    protected override void OnStopRunning() => _sender = null;

    private EntityToken? TokenOf(Entity entity) => _tokens.TryGet(entity, out var token) ? token : null;
}
