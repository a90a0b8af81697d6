using Veltrand.CoreGamePlay.GameStates;

namespace Veltrand.GamePlay.States;

/// <summary>The state asset's side: the sound gate and the flow tell this state by its class.</summary>
public partial class RaceState : GameState
{
}
