using Veltrand.CoreGamePlay.GameStates;

namespace Veltrand.GamePlay.States;

/// <summary>The tracking-permission step of another platform: entering it moves straight on.</summary>
public class IosAttState : GameState
{
    protected override void OnEnter() => RequestNextDefaultGameState();
}
