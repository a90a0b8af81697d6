using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.UI.UIBase;

/// <summary>A view opened; sent with the view manager as the channel.</summary>
public sealed class UIViewActivatedGameEvent : GameEvent
{
    public UIViewConfig? Config;
}
