using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.Analytics;

/// <summary>A screen was shown (sent from scene data for analytics).</summary>
public sealed class UiStateGameEvent : GameEvent
{
    /// <summary>The screen.</summary>
    public string UIConfigName = string.Empty;

    public string WindowVariant = "default";

    public string ContentId = string.Empty;
}
