using Veltrand.Engine.Input;

namespace Veltrand.GamePlay.Input;

/// <summary>Handlers of every action of the UI map, for <see cref="RovakInputActions.UIActions.AddCallbacks"/>; each gets the started, performed and canceled phases.</summary>
public interface IUIActions
{
    void OnNavigate(InputActionContext context);

    void OnSubmit(InputActionContext context);

    void OnCancel(InputActionContext context);

    void OnPoint(InputActionContext context);

    void OnClick(InputActionContext context);

    void OnScrollWheel(InputActionContext context);

    void OnMiddleClick(InputActionContext context);

    void OnRightClick(InputActionContext context);

    void OnTrackedDevicePosition(InputActionContext context);

    void OnTrackedDeviceOrientation(InputActionContext context);

    void OnBack(InputActionContext context);
}
