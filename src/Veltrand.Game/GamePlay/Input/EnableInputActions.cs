using Veltrand.Engine.Scenes;

namespace Veltrand.GamePlay.Input;

/// <summary>Enables and disables single actions of the scenes' input actions, on calls wired in scene data.</summary>
public sealed class EnableInputActions : Component
{
    /// <summary>The actions scene data lists beside the component; no code reads them.</summary>
    [SerializeField]
    private InputActionReference[] _actions = [];

    public IReadOnlyList<InputActionReference> Actions => _actions;

    public void EnableAction(InputActionReference reference) => reference?.Resolve(this)?.Enable();

    public void DisableAction(InputActionReference reference) => reference?.Resolve(this)?.Disable();
}
