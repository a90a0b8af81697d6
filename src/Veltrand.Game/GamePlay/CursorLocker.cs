using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;

namespace Veltrand.GamePlay;

/// <summary>Locks and frees the mouse cursor on calls wired in scene data, telling the scene which it is now.</summary>
public sealed class CursorLocker : Component
{
    [SerializeField]
    public SceneEvent? Locked { get; set; }

    [SerializeField]
    public SceneEvent? Unlocked { get; set; }

    private ICursorLock Cursor => SceneObject.Manager.InputDevices.Cursor;

    /// <summary>A cursor that is not locked (free or confined) locks; a locked one goes free.</summary>
    public void ToggleCursorLock()
    {
        Cursor.State = Cursor.State == CursorLockState.Locked ? CursorLockState.None : CursorLockState.Locked;
        (Cursor.State == CursorLockState.Locked ? Locked : Unlocked)?.Invoke();
    }

    public void CancelCursorLock()
    {
        Cursor.State = CursorLockState.None;
        Unlocked?.Invoke();
    }

    protected override void OnEnable() => Unlocked?.Invoke();

    protected override void OnDisable() => CancelCursorLock();
}
