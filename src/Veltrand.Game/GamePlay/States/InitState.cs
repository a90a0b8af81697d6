using Veltrand.Core.GameEvents;
using Veltrand.CoreGamePlay.GameStates;

namespace Veltrand.GamePlay.States;

/// <summary>The first state: it waits until the services are ready, then moves to its next default state. Never skipped.</summary>
public class InitState : GameState
{
    protected override void OnEnter() => SubscribeDuringTheState<ServicesAreReadyGameEvent>(_ => RequestNextDefaultGameState());
}
