using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay.Tutorial;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>A tutorial step begins: the interface restricts touch and shows the step's graphic.</summary>
public sealed class TutorialApplyStepUIGameEvent : GameEvent
{
    /// <summary>Null: touch is not restricted.</summary>
    public ITutorialStepRestriction? Restriction;

    /// <summary>The template of the step's graphic; null: none.</summary>
    public string? AdditionalGraphic;
}
