namespace Veltrand.GamePlay.Tutorial;

/// <summary>One authored step of a tutorial.</summary>
public sealed class TutorialStep : ITutorialStep
{
    public ITutorialStepRestriction? Restriction { get; set; }

    public string? AdditionalGraphicPrefab { get; set; }
}
