using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The congratulations queue changed.</summary>
public sealed class CongratulationsChangedGameEvent : GameEvent
{
    /// <summary>Show the queued congratulation at once.</summary>
    public bool ShowNow;
}
