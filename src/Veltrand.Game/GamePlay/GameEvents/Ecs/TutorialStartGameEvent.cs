using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents.Ecs;

/// <summary>The player reached a tutorial's start; constructed by its sender, not pooled.</summary>
public sealed class TutorialStartGameEvent : GameEvent
{
    /// <summary>The tutorial's id: a fixed text of at most 32 bytes in the simulation.</summary>
    public string TutorialId = string.Empty;
}
