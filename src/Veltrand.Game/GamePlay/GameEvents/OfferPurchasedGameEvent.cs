/*
 * Tells listeners which offer was bought; the reference starts out null.
 */
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>An offer was bought.</summary>
public sealed class OfferPurchasedGameEvent : GameEvent
{
    public GameOfferData? Offer;
}
