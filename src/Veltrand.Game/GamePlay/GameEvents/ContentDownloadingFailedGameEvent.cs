using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The content download failed.</summary>
public sealed class ContentDownloadingFailedGameEvent : GameEvent
{
    /// <summary>True when the failure cannot be retried.</summary>
    public bool CriticalError;
}
