using System.Text.Json.Serialization;
using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.Engine.Tasks;
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;

namespace Veltrand.GamePlay.States;

/// <summary>
/// Waits while the download screen of this state fetches the rest of the content: on success the next default state,
/// on failure (critical or not) the error state. A player below level 2, or one whose content is all downloaded,
/// skips it.
/// </summary>
public class ContentDownloadingState : GameState
{
    [JsonInclude]
    [JsonPropertyName("_errorState")]
    private DataId<GameState> _errorState;

    private MetaPlayer? _player;
    private ContentDownloadingManager? _downloads;

    [JsonIgnore]
    public GameState? ErrorState => _errorState.Asset;

    [Inject]
    public void Inject(MetaPlayer player, ContentDownloadingManager downloads)
    {
        _player = player;
        _downloads = downloads;
    }

    public override GameState? GetDelegate() => _player is { Level: < 2 } || _downloads?.IsAllContentDownloaded() == true ? GetNextDefaultDelegate() : this;

    /// <summary>For states made in code (tests, tools); assets get it from their file.</summary>
    public void SetErrorState(GameState? state) => _errorState = state == null ? default : new DataId<GameState>(state);

    protected override void OnEnter()
    {
        SubscribeDuringTheState<AllContentDownloadedGameEvent>(_ => RequestNextDefaultGameState());
        SubscribeDuringTheState<ContentDownloadingFailedGameEvent>(_ => RequestGameState(ErrorState));
    }
}
