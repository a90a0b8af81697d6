using Veltrand.CoreGamePlay.GameStates;

namespace Veltrand.GamePlay.States;

/// <summary>The loading game state: a track is being handed to the simulation. Entering it starts a race's records afresh.</summary>
public class LoadingState : GameState
{
}
