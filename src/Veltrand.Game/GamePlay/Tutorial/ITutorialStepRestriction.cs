using System.Text.Json.Serialization;

namespace Veltrand.GamePlay.Tutorial;

/// <summary>Marker of the restriction kinds; stored in design data as an object tagged with its kind ("type").</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "type", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(RectTransformTutorialStepRestriction), nameof(RectTransformTutorialStepRestriction))]
[JsonDerivedType(typeof(AreaTutorialStepRestriction), nameof(AreaTutorialStepRestriction))]
public interface ITutorialStepRestriction
{
}
