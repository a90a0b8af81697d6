using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>An offer expired (also when a widget's countdown ends).</summary>
public sealed class OfferExpiredGameEvent : GameEvent
{
    public GameOfferData? Offer;
}
