using Veltrand.Engine.Scenes;

namespace Veltrand.Core;

/// <summary>Destroys its own object as soon as the object wakes up (scene helpers that must not survive loading).</summary>
public sealed class SelfDestroy : Component
{
    protected override void Awake() => SceneObject.Destroy();
}
