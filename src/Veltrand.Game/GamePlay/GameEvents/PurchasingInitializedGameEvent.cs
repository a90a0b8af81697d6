using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The store client finished its start-up.</summary>
public sealed class PurchasingInitializedGameEvent : GameEvent
{
}
