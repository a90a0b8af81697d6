using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The pause state changed: the first pause token was taken or the last one released.</summary>
public sealed class GamePausedChangedGameEvent : GameEvent
{
    /// <summary>The new pause state.</summary>
    public bool Paused;
}
