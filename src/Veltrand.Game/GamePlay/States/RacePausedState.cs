using System.Text.Json.Serialization;
using Veltrand.Core.Data;
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.GamePlay.GameEvents;

namespace Veltrand.GamePlay.States;

/// <summary>A paused race: only leaving the race moves it, to its leave state. How it is entered is scene data.</summary>
public class RacePausedState : GameState
{
    [JsonInclude]
    [JsonPropertyName("_leaveState")]
    private DataId<GameState> _leaveState;

    [JsonIgnore]
    public GameState? LeaveState => _leaveState.Asset;

    /// <summary>For states made in code (tests, tools); assets get it from their file.</summary>
    public void SetLeaveState(GameState? state) => _leaveState = state == null ? default : new DataId<GameState>(state);

    protected override void OnEnter() => SubscribeDuringTheState<RaceLeftGameGameEvent>(_ => RequestGameState(LeaveState));
}
