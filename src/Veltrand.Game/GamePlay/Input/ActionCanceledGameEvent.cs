using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.Input;

/// <summary>An input action was canceled (for scene data; nothing in code sends it).</summary>
public sealed class ActionCanceledGameEvent : GameEvent
{
    /// <summary>The action's id.</summary>
    public string ActionId = string.Empty;
}
