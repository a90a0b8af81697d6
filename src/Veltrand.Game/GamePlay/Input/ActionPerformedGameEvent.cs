using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.Input;

/// <summary>An input action was performed (for scene data; nothing in code sends it).</summary>
public sealed class ActionPerformedGameEvent : GameEvent
{
    /// <summary>The action's id.</summary>
    public string ActionId = string.Empty;
}
