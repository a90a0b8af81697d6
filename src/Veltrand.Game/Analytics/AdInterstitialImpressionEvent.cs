using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.Analytics;

/// <summary>An interstitial advert was shown; nothing sends it while no advert service answers.</summary>
public sealed class AdInterstitialImpressionEvent : GameEvent
{
    public string? Placement;

    public string? PlacementId;

    public override void OnRelease()
    {
        Placement = null;
        PlacementId = null;
    }
}
