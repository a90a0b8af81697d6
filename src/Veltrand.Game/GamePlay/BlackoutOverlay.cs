using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;

namespace Veltrand.GamePlay;

/// <summary>
/// A full-screen overlay that hides the screen and catches every pointer while on (the store turns it on during a
/// purchase). While on it also holds the keyboard and Back, from the moment it turns on: no Navigate, Submit or Back
/// reaches a view or the Back controller, so a key pressed in the frame of a buy press cannot start a second purchase.
/// On and off are not counted: one <see cref="Off"/> ends any number of <see cref="On"/>s.
/// </summary>
public sealed class BlackoutOverlay : Component
{
    [SerializeField]
    private CanvasGroup? _canvasGroup = null;

    [SerializeField]
    private GraphicRaycaster? _raycaster = null;

    public void On() => Set(true);

    public void Off() => Set(false);

    public bool IsOn => SceneObject.ActiveSelf;

    protected override void Update() => HoldInput();

    private void HoldInput() => SceneObject.Manager.Ui.Events?.CaptureKeyboard();

    private void Set(bool on)
    {
        if (_canvasGroup != null)
        {
            _canvasGroup.Alpha = on ? 1f : 0f;
        }

        if (_raycaster != null)
        {
            _raycaster.Enabled = on;
        }

        SceneObject.SetActive(on);
        if (on)
        {
            HoldInput();
        }
    }
}
