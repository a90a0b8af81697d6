using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay.EcsComponents;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Attaches the event sender to the service-locator entity (<see cref="GameEventSenderEcs"/> and
/// <see cref="GameEventSenderTagEcs"/>) for the broadcasting systems, once per world; the components are added
/// at once, so systems requiring them can run in the simulation phase of the same frame.
/// </summary>
[UpdateInGroup(typeof(CarInitializationSystemGroup))]
public sealed class InjectServicesSystem : SystemBase
{
    private EntityQuery _locator = null!;

    protected override void OnCreate()
    {
        this.RequireServicesForUpdate();
        _locator = Query().WithAll<ServiceLocatorTagEcs>().Build();
    }

    protected override void OnUpdate()
    {
        var locator = _locator.GetSingletonEntity();
        var sender = this.GetService<IGameEventSender>();
        EntityManager.AddComponent(locator, new GameEventSenderEcs { EventSender = sender });
        EntityManager.AddComponent<GameEventSenderTagEcs>(locator);
        Enabled = false;
    }
}
