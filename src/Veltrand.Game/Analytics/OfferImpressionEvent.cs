/*
 * Carries an offer's placement texts, both cleared on release so that no earlier value stays on
 * the instance.
 */
using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.Analytics;

/// <summary>An offer view showed an offer.</summary>
public sealed class OfferImpressionEvent : GameEvent
{
    public string? Placement;

    public string? PlacementId;

    public override void OnRelease()
    {
        Placement = null;
        PlacementId = null;
    }
}
