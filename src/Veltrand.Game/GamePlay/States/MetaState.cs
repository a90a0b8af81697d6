using System.Text.Json.Serialization;
using Veltrand.Core.Data;
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.GamePlay.States;

/// <summary>
/// The lobby and the garage: a track's scenes starting to load move on to the next default state, and every car of
/// a race built moves to the race state. Loading the lobby scene (<see cref="MetaScene"/>) on entry waits for the
/// scene service of the composition root.
/// </summary>
public class MetaState : GameState
{
    [JsonInclude]
    [JsonPropertyName("_metaScene")]
    private string _metaScene = string.Empty;

    [JsonInclude]
    [JsonPropertyName("_raceState")]
    private DataId<GameState> _raceState;

    [JsonIgnore]
    public string MetaScene => _metaScene;

    [JsonIgnore]
    public GameState? RaceState => _raceState.Asset;

    /// <summary>For states made in code (tests, tools); assets get it from their file.</summary>
    public void SetRaceState(GameState? state) => _raceState = state == null ? default : new DataId<GameState>(state);

    protected override void OnEnter()
    {
        SubscribeDuringTheState<AllCarsCreatedGameEvent>(_ => RequestGameState(RaceState));
        SubscribeDuringTheState<RaceMapsLoadingStartedGameEvent>(_ => RequestNextDefaultGameState());
    }
}
