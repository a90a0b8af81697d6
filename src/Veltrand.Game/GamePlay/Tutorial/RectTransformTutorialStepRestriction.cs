namespace Veltrand.GamePlay.Tutorial;

/// <summary>Only one interface element stays touchable: the one registered under <see cref="TargetRectTransformId"/>.</summary>
public sealed class RectTransformTutorialStepRestriction : ITutorialStepRestriction
{
    public string TargetRectTransformId { get; set; } = string.Empty;
}
