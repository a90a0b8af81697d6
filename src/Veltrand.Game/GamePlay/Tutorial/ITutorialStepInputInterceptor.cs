using System.Text.Json.Serialization;
using Veltrand.Engine.Scenes;
using Veltrand.UI.Tutorial;

namespace Veltrand.GamePlay.Tutorial;

/// <summary>
/// Builds the interface objects that wait for the input a step teaches. Stored in design data as an object tagged
/// with its kind ("type"): the race's kinds come with the tutorial overlay, each listed here as a derived type of a
/// polymorphic reference (System.Text.Json needs one before the tag can be read), like the restrictions'.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "type", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(RaceMoveRightTutorialInputInterceptor), nameof(RaceMoveRightTutorialInputInterceptor))]
[JsonDerivedType(typeof(RaceMoveLeftTutorialInputInterceptor), nameof(RaceMoveLeftTutorialInputInterceptor))]
[JsonDerivedType(typeof(RaceUseBrakeTutorialInputInterceptor), nameof(RaceUseBrakeTutorialInputInterceptor))]
[JsonDerivedType(typeof(RaceUseNitroTutorialInputInterceptor), nameof(RaceUseNitroTutorialInputInterceptor))]
public interface ITutorialStepInputInterceptor
{
    void CreateInterceptor(SceneObject parent);
}
