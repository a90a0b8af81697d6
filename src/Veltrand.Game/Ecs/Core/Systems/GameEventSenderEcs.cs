using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>Managed component that InjectServicesSystem puts on the service-locator entity: the event sender for the broadcasting systems.</summary>
public sealed class GameEventSenderEcs : IComponentData
{
    public IGameEventSender? EventSender { get; set; }
}
