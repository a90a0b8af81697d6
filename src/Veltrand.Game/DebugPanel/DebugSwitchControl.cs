using Veltrand.Engine.Scenes;

namespace Veltrand.DebugPanel;

/// <summary>A button's target that flips two objects' active states, so one shown and one hidden swap.</summary>
public sealed class DebugSwitchControl : Component
{
    [SerializeField]
    private SceneObject? _firstControl = null;

    [SerializeField]
    private SceneObject? _secondControl = null;

    public void OnButtonClicked()
    {
        _firstControl?.SetActive(!_firstControl.ActiveSelf);
        _secondControl?.SetActive(!_secondControl.ActiveSelf);
    }
}
