using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.Analytics;

/// <summary>A warning popup opened; nothing in the code sends it, a designer graph may.</summary>
public sealed class UiWarningGameEvent : GameEvent
{
    public string? Variant;

    public string? Content;

    public override void OnRelease()
    {
        Variant = null;
        Content = null;
    }
}
