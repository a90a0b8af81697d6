using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The loading screen's progress changed.</summary>
public sealed class LoadingProgressChangeGameEvent : GameEvent
{
    /// <summary>0..1.</summary>
    public float Progress;
}
