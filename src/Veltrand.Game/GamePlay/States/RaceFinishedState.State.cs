using Veltrand.CoreGamePlay.GameStates;
using Veltrand.GamePlay.GameEvents;

namespace Veltrand.GamePlay.States;

/// <summary>The results after a race: holds <see cref="RaceFinishedGameStateTagEcs"/> while active; leaving the race moves to the next default state.</summary>
public partial class RaceFinishedState : GameState
{
    protected override void OnEnter()
    {
        AddEcsSingletonTag<RaceFinishedGameStateTagEcs>();
        SubscribeDuringTheState<RaceLeftGameGameEvent>(_ => RequestNextDefaultGameState());
    }

    protected override void OnExit() => RemoveEcsSingletonTag<RaceFinishedGameStateTagEcs>();
}
