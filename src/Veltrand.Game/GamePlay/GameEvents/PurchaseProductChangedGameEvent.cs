using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>A purchasable product changed.</summary>
public sealed class PurchaseProductChangedGameEvent : GameEvent
{
}
