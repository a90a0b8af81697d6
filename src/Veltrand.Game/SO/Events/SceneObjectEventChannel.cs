using Veltrand.Engine.Scenes;

namespace Veltrand.SO.Events;

/// <summary>A channel of a scene object.</summary>
public sealed class SceneObjectEventChannel : EventChannel<SceneObject>
{
}
