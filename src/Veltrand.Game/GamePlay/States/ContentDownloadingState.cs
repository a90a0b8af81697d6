using System.Text.Json.Serialization;
using Veltrand.Core.Data;
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.GamePlay.GameEvents;

namespace Veltrand.GamePlay.States;

/// <summary>
/// Waits while the download screen of this state fetches the rest of the content: on success the next default state,
/// on failure (critical or not) the error state. The skip rule (a player below level 2, or everything downloaded)
/// needs the content download service, which the content pipeline brings; until then the state is always entered.
/// </summary>
public class ContentDownloadingState : GameState
{
    [JsonInclude]
    [JsonPropertyName("_errorState")]
    private DataId<GameState> _errorState;

    [JsonIgnore]
    public GameState? ErrorState => _errorState.Asset;

    /// <summary>For states made in code (tests, tools); assets get it from their file.</summary>
    public void SetErrorState(GameState? state) => _errorState = state == null ? default : new DataId<GameState>(state);

    protected override void OnEnter()
    {
        SubscribeDuringTheState<AllContentDownloadedGameEvent>(_ => RequestNextDefaultGameState());
        SubscribeDuringTheState<ContentDownloadingFailedGameEvent>(_ => RequestGameState(ErrorState));
    }
}
