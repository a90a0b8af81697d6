using Veltrand.CoreGamePlay.GameStates;

namespace Veltrand.GamePlay.States;

/// <summary>The end of all flow: the state machine enters it on a panic and refuses every request after; entry does nothing.</summary>
public class PanicState : GameState
{
}
