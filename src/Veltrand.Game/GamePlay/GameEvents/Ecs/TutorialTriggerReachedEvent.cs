using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents.Ecs;

/// <summary>The player's car reached a tutorial step's trigger.</summary>
public sealed class TutorialTriggerReachedEvent : GameEvent
{
    /// <summary>The tutorial data asset's id, 32 hexadecimal digits, kept whole.</summary>
    public string TutorialId = string.Empty;

    public int StepIndex;
}
