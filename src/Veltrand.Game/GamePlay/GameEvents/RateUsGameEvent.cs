using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The rating prompt was shown or answered.</summary>
public sealed class RateUsGameEvent : GameEvent
{
    /// <summary>"impression" when the popup opens, "yes", "no" or "close" for its buttons.</summary>
    public string Action = string.Empty;
}
