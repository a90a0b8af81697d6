using Veltrand.Engine.Input;

namespace Veltrand.GamePlay.Input;

/// <summary>Handlers of every action of the Camera map, for <see cref="RovakInputActions.CameraActions.AddCallbacks"/>; each gets the started, performed and canceled phases.</summary>
public interface ICameraActions
{
    void OnLook(InputActionContext context);

    void OnCursorToggle(InputActionContext context);

    void OnCancelCursorLock(InputActionContext context);

    void OnZoom(InputActionContext context);
}
