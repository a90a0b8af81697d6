using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>Prices and products were refreshed.</summary>
public sealed class PurchasingProductsAreUpdatedGameEvent : GameEvent
{
}
