using Veltrand.Engine.Scenes;

namespace Veltrand.GamePlay.Tutorial;

/// <summary>
/// Builds the interface objects that wait for the input a step teaches. Stored in design data as an object tagged
/// with its kind ("type"): the race's kinds come with the tutorial overlay, each listed here as a derived type of a
/// polymorphic reference (System.Text.Json needs one before the tag can be read), like the restrictions'.
/// </summary>
public interface ITutorialStepInputInterceptor
{
    void CreateInterceptor(SceneObject parent);
}
