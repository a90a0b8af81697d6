using System.Text.Json.Serialization;
using Veltrand.Core.Data;
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay.GameEvents;

namespace Veltrand.GamePlay.States;

/// <summary>
/// The countdown before a race: holds <see cref="CountDownGameStateTagEcs"/> while active and leaves to its leave
/// state when the race is left. Its enter script counts down and moves on to the race.
/// </summary>
public partial class CountDownState : GameState
{
    [JsonInclude]
    [JsonPropertyName("_leaveState")]
    private DataId<GameState> _leaveState;

    [JsonIgnore]
    public GameState? LeaveState => _leaveState.Asset;

    /// <summary>For states made in code (tests, tools); assets get it from their file.</summary>
    public void SetLeaveState(GameState? state) => _leaveState = state == null ? default : new DataId<GameState>(state);

    /// <summary>Offered to scene data (a button of the countdown screen); no code calls it.</summary>
    public void OnLeaveRace() => RequestGameState(LeaveState);

    protected override void OnEnter()
    {
        AddEcsSingletonTag<CountDownGameStateTagEcs>();
        SubscribeDuringTheState<RaceLeftGameGameEvent>(_ => RequestGameState(LeaveState));
    }

    protected override void OnExit() => RemoveEcsSingletonTag<CountDownGameStateTagEcs>();

    /// <summary>Tag on an entity of its own (with GameStateEcs) while the countdown state is active; gates single systems.</summary>
    public struct CountDownGameStateTagEcs : IComponentData
    {
    }
}
