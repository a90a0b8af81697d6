using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The loading screen's step changed.</summary>
public sealed class LoadingStatusChangeGameEvent : GameEvent
{
    /// <summary>Text of the current loading step.</summary>
    public string Status = string.Empty;
}
