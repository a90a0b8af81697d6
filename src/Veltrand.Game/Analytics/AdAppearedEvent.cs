using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.Analytics;

/// <summary>A rewarded advert is available at a placement.</summary>
public sealed class AdAppearedEvent : GameEvent
{
    public string? Placement;

    public string? PlacementId;

    public override void OnRelease()
    {
        Placement = null;
        PlacementId = null;
    }
}
