using System.Text.Json.Serialization;
using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.Services;

namespace Veltrand.GamePlay.States;

/// <summary>
/// The lobby and the garage: entering loads the lobby scene (<see cref="MetaScene"/>) in single mode, without
/// waiting (nothing while a race restart is pending); a track's scenes starting to load move on to the next default state, and every car of a race built
/// moves to the race state. With the lowest graphics preset the scene loads on the medium one.
/// </summary>
public class MetaState : GameState
{
    [JsonInclude]
    [JsonPropertyName("_metaScene")]
    private string _metaScene = string.Empty;

    [JsonInclude]
    [JsonPropertyName("_raceState")]
    private DataId<GameState> _raceState;

    private RacesManager? _races;
    private ScenesService? _scenes;
    private ClientSettings? _settings;

    [JsonIgnore]
    public string MetaScene => _metaScene;

    [JsonIgnore]
    public GameState? RaceState => _raceState.Asset;

    [Inject]
    public void Inject(RacesManager races, ScenesService scenes, ClientSettings settings)
    {
        _races = races;
        _scenes = scenes;
        _settings = settings;
    }

    /// <summary>For states made in code (tests, tools); assets get it from their file.</summary>
    public void SetMetaScene(string scene) => _metaScene = scene;

    /// <summary>For states made in code (tests, tools); assets get it from their file.</summary>
    public void SetRaceState(GameState? state) => _raceState = state == null ? default : new DataId<GameState>(state);

    protected override void OnEnter()
    {
        SubscribeDuringTheState<AllCarsCreatedGameEvent>(_ => RequestGameState(RaceState));
        SubscribeDuringTheState<RaceMapsLoadingStartedGameEvent>(_ => RequestNextDefaultGameState());
        // A restart of the last race is under way: its maps load instead of the lobby.
        if (_scenes == null || _metaScene.Length == 0 || _races?.PendingRace != null)
        {
            return;
        }

        var load = _settings?.Quality == 0 ? _scenes.LoadSceneSafeAsync(_metaScene, LoadSceneMode.Single) : _scenes.LoadSceneAsync(_metaScene, LoadSceneMode.Single);
        load.Forget();
    }
}
