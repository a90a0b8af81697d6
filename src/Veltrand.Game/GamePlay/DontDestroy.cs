using Veltrand.Engine.Scenes;

namespace Veltrand.GamePlay;

/// <summary>Keeps its object (and its children) alive across scene loads.</summary>
public sealed class DontDestroy : Component
{
    protected override void Awake() => SceneObject.Manager.KeepAcrossLoads(SceneObject);
}
