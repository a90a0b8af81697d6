/*
 * Receives the GamePlay map's callbacks in one implementer. GamePlayActions.AddCallbacks
 * subscribes each method to the action of the same name without the On prefix, and RemoveCallbacks
 * detaches the same methods. A member added here needs its Subscribe and Unsubscribe lines there
 * too.
 */
using Veltrand.Engine.Input;

namespace Veltrand.GamePlay.Input;

/// <summary>Handlers of every action of the GamePlay map, for <see cref="RovakInputActions.GamePlayActions.AddCallbacks"/>; each gets the started, performed and canceled phases.</summary>
public interface IGamePlayActions
{
    /// <summary>
    /// Since all three phases arrive in one method, an implementer that should act once per press
    /// must test the context, as ButtonInputActionHandler does with Performed and Canceled.
    /// </summary>
    void OnSteering_Buttons(InputActionContext context);

    void OnSteering_Stick(InputActionContext context);

    void OnSteering_Gyro(InputActionContext context);

    void OnAccel(InputActionContext context);

    void OnHandBrake(InputActionContext context);

    void OnLockDiff(InputActionContext context);

    void OnFullDrive(InputActionContext context);

    void OnAutoGear(InputActionContext context);

    void OnReverseGear(InputActionContext context);

    void OnGear0(InputActionContext context);

    void OnGear1(InputActionContext context);

    void OnGear2(InputActionContext context);

    void OnGear3(InputActionContext context);

    void OnGear4(InputActionContext context);

    void OnGear5(InputActionContext context);

    void OnToggleDebugInfo(InputActionContext context);

    void OnToggleCamera(InputActionContext context);

    void OnLockAccel(InputActionContext context);

    void OnNitro(InputActionContext context);

    void OnRespawnPlayer(InputActionContext context);

    void OnBrakeEvent(InputActionContext context);
}
