using Veltrand.Engine.Scenes;

namespace Veltrand.DebugPanel;

/// <summary>Marks an interface element that never shows: its object goes inactive as soon as it is made.</summary>
public sealed class DebugUiElement : Component
{
    protected override void Awake() => SceneObject.SetActive(false);
}
