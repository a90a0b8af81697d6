using System.Text.Json.Serialization;
using Veltrand.Core.Data;
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.GamePlay.GameEvents;

namespace Veltrand.GamePlay.States;

/// <summary>
/// The race itself: holds <see cref="RaceGameStateTagEcs"/> while active, announces the start once the tag is
/// queued, moves on when the race result is ready and leaves to its leave state when the race is left.
/// </summary>
public partial class RaceState : GameState
{
    [JsonInclude]
    [JsonPropertyName("_leaveState")]
    private DataId<GameState> _leaveState;

    [JsonIgnore]
    public GameState? LeaveState => _leaveState.Asset;

    /// <summary>For states made in code (tests, tools); assets get it from their file.</summary>
    public void SetLeaveState(GameState? state) => _leaveState = state == null ? default : new DataId<GameState>(state);

    protected override void OnEnter()
    {
        AddEcsSingletonTag<RaceGameStateTagEcs>();
        SubscribeDuringTheState<RaceLeftGameGameEvent>(_ => RequestGameState(LeaveState));
        SubscribeDuringTheState<RaceFinishedGameEvent>(_ => RequestNextDefaultGameState());
        SendEvent<RaceStartedGameEvent>();
    }

    protected override void OnExit() => RemoveEcsSingletonTag<RaceGameStateTagEcs>();
}
