using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.Analytics;

/// <summary>No advert could be shown at a placement; nothing sends it while no advert service answers.</summary>
public sealed class AdUnavailableEvent : GameEvent
{
    public string? Placement;

    public override void OnRelease() => Placement = null;
}
