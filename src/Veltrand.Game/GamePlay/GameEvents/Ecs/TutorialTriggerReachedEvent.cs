using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents.Ecs;

/// <summary>The player's car crossed a tutorial step's trigger; constructed by its sender, not pooled.</summary>
public sealed class TutorialTriggerReachedEvent : GameEvent
{
    /// <summary>The tutorial's id: a fixed text of at most 32 bytes in the simulation.</summary>
    public string TutorialId = string.Empty;

    public int StepIndex;
}
