using Veltrand.Core;
using Veltrand.Core.GameEvents;
using Veltrand.Core.Services;
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.GamePlay.States;

/// <summary>
/// A track is being handed to the simulation: the state holds a readiness token from entry until every car exists,
/// so the readiness that moves it on comes only after the last car and every other token. Entering it starts a
/// race's records afresh.
/// </summary>
public class LoadingState : GameState
{
    private ReadinessService? _readiness;

    [Inject]
    public void Inject(ReadinessService readiness) => _readiness = readiness;

    protected override void OnEnter()
    {
        _readiness?.AddToken(this);
        SubscribeDuringTheState<AllCarsCreatedGameEvent>(_ => _readiness?.RemoveToken(this));
        SubscribeDuringTheState<ServicesAreReadyGameEvent>(_ => RequestNextDefaultGameState());
    }

    protected override void OnExit() => _readiness?.RemoveToken(this);
}
