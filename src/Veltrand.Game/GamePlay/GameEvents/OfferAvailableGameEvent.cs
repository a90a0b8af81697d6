/*
 * Hands listeners the offer concerned as a nullable reference, null in a new event.
 */
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>An offer became available.</summary>
public sealed class OfferAvailableGameEvent : GameEvent
{
    public GameOfferData? Offer;
}
