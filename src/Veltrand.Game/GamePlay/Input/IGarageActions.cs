using Veltrand.Engine.Input;

namespace Veltrand.GamePlay.Input;

/// <summary>Handlers of every action of the Garage map, for <see cref="RovakInputActions.GarageActions.AddCallbacks"/>; each gets the started, performed and canceled phases.</summary>
public interface IGarageActions
{
    void OnGoRide(InputActionContext context);
}
