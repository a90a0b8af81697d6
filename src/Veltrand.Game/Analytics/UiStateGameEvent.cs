using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.Analytics;

/// <summary>A screen was shown in a state (sent from scene data for analytics). Unset texts stay missing, so the report is dropped.</summary>
public sealed class UiStateGameEvent : GameEvent
{
    public const string DefaultVariant = "default";

    /// <summary>The screen.</summary>
    public string? UIConfigName;

    public string? WindowVariant = DefaultVariant;

    public string? ContentId;

    public override void OnRelease()
    {
        UIConfigName = null;
        WindowVariant = DefaultVariant;
        ContentId = null;
    }
}
