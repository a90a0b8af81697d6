using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Destroys the cars marked for destruction, with everything linked to them, and announces each by its token
/// (listeners run while the car still exists). A marked car without a token waits for one; without the event
/// sender marked cars stay. Once per frame.
/// </summary>
[UpdateInGroup(typeof(SimulationSystemGroup))]
public sealed class DestroyCarSystem : SystemBase
{
    private IGameEventSender? _sender;
    private EntityQuery _marked = null!;

    protected override void OnCreate()
    {
        _marked = Query().WithAll<CarEcs, DestroyObjectEcs, EntityToken>().Build();
        RequireForUpdate<GameEventSenderTagEcs>();
        RequireForUpdate(_marked);
    }

    protected override void OnUpdate()
    {
        _sender ??= this.GetServiceDirect<IGameEventSender>();
        if (_sender is null)
        {
            return;
        }

        using var buffer = World.RentCommandBuffer();
        foreach (var car in _marked)
        {
            buffer.DestroyEntity(car);
            var destroyed = _sender.Acquire<RaceObjectDestroyedGameEvent>();
            destroyed.ObjectToken = EntityManager.GetComponent<EntityToken>(car);
            _sender.SendEvent(destroyed);
        }

        buffer.Playback();
    }
}
