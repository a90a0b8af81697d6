using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.UI.UIBase;

/// <summary>A view closed; sent with the view manager as the channel.</summary>
public sealed class UIViewDeactivatedGameEvent : GameEvent
{
    public UIViewConfig? Config;
}
