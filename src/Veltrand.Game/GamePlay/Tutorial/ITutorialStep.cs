namespace Veltrand.GamePlay.Tutorial;

/// <summary>What the interface does while a step is active: a restriction of touch, and an optional graphic.</summary>
public interface ITutorialStep
{
    /// <summary>Null: the player's touch is not restricted.</summary>
    ITutorialStepRestriction? Restriction { get; }

    /// <summary>The template of a <see cref="TutorialAdditionalGraphic"/>; null: none.</summary>
    string? AdditionalGraphicPrefab { get; }
}
