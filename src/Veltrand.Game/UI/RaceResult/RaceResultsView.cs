using Veltrand.Analytics;
using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Core.l10n;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.UI.Popups;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.RaceResult;

/// <summary>
/// The results screen: how the last race ended for the player (first place, or the finishing order with times), the
/// player's car, the race's reward with the offer to double it by an advert, the hand-over to the reward cards, a
/// restart of a lost tournament stage and the way back to the lobby. Opened as tournament results it shows the
/// tournament's standings instead of the finishing order. Built once when it starts from
/// <see cref="RacesManager.LastRaceResult"/>; afterwards only its own buttons change it.
/// </summary>
public sealed partial class RaceResultsView : BehaviourView, IBackButtonHandler
{
    /// <summary>The analytics placement of the doubling advert.</summary>
    public const string AdPlacement = "race.reward";

    /// <summary>The type word of the game funnel's step (5, 1), reported when the player leaves the results.</summary>
    public const string LobbyFunnelType = "lobby";

    [SerializeField]
    private Image? _carImage = null;

    [SerializeField]
    private Image? _girlImage = null;

    [SerializeField]
    private SceneObject? _finishedLabel = null;

    [SerializeField]
    private SceneObject? _failIcon = null;

    [SerializeField]
    private SceneObject? _completeIcon = null;

    [SerializeField]
    private SceneObject? _positionTable = null;

    [SerializeField]
    private ResultPositionWidget[] _positionWidgets = [];

    [SerializeField]
    private SceneObject? _raceCompleteLabel = null;

    [SerializeField]
    private SceneObject? _playerInfo = null;

    [SerializeField]
    private Image? _playerImage = null;

    [SerializeField]
    private TextElement? _playerName = null;

    [SerializeField]
    private TextElement? _playerTime = null;

    [SerializeField]
    private SceneObject? _tryAgainLabel = null;

    [SerializeField]
    private SceneObject? _failNoticeLabel = null;

    [SerializeField]
    private SceneObject? _winnerLabel = null;

    [SerializeField]
    private SceneObject? _firstLabel = null;

    [SerializeField]
    private Button? _restartButton = null;

    [SerializeField]
    private Button? _lobbyButton = null;

    [SerializeField]
    private SceneObject? _rewardArea = null;

    [SerializeField]
    private SceneObject? _rewardsTitle = null;

    [SerializeField]
    private Button? _adButton = null;

    [SerializeField]
    private SceneTemplate? _rewardWidgetPrefab = null;

    private readonly List<RewardWidget> _rewardWidgets = [];
    private readonly List<RacerStats> _racers = [];
    private TournamentInfo? _finishedTournament;
    private MetaPlayer? _player;
    private RacesManager? _races;
    private TournamentManager? _tournaments;
    private LootBoxManager? _lootBoxes;
    private KyAdsManager? _ads;
    private IGameEventSender? _events;
    private IPrefabInstanceFactory? _factory;
    private UIViewManager? _viewManager;
    private bool _left;

    /// <summary>Set by the opener of the tournament results (with <see cref="SetTournament"/>).</summary>
    public bool IsTournamentResults { get; set; }

    /// <summary>The tournament of tournament results; null for race results.</summary>
    public TournamentInfo? FinishedTournament => _finishedTournament;

    /// <summary>The reward tiles shown that doubling concerns (car tiles are not among them), in order.</summary>
    public IReadOnlyList<RewardWidget> RewardWidgets => _rewardWidgets;

    /// <summary>The rows of the finishing order or the standings, shown or not.</summary>
    public IReadOnlyList<ResultPositionWidget> PositionWidgets => _positionWidgets;

    [Inject]
    public void Inject(
        MetaPlayer player,
        RacesManager races,
        TournamentManager tournaments,
        LootBoxManager lootBoxes,
        KyAdsManager ads,
        IGameEventSender events,
        IPrefabInstanceFactory factory)
    {
        _player = player;
        _races = races;
        _tournaments = tournaments;
        _lootBoxes = lootBoxes;
        _ads = ads;
        _events = events;
        _factory = factory;
    }

    /// <summary>The initializer of tournament results: the tournament, and a working copy of its opponents for the standings.</summary>
    public void SetTournament(TournamentInfo tournamentInfo)
    {
        ArgumentNullException.ThrowIfNull(tournamentInfo);
        _finishedTournament = tournamentInfo;
        _racers.Clear();
        _racers.AddRange(tournamentInfo.Racers);
    }

    public void OnBackButtonClicked() => OnLobbyButtonClicked();

    /// <summary>
    /// Counts the race, opens the lobby screen for tournament results, reports the funnel and starts leaving the
    /// race; once per opening, however often the lobby button or Back is pressed.
    /// </summary>
    public void OnLobbyButtonClicked()
    {
        if (_left || _player == null || _races == null)
        {
            return;
        }

        _left = true;
        _player.RaceCount += 1;
        if (IsTournamentResults && ViewConfigStore.Instance?.LobbyScreen.Asset is { } lobby)
        {
            _viewManager?.Show(lobby);
        }

        FunnelState.Game.SendFunnelEvent(5, 1, LobbyFunnelType);
        _races.LeaveRaceAsync().Forget();
    }

    /// <summary>Races the lost stage again; a press while an entry runs is refused by the races manager.</summary>
    public void RestartRace()
    {
        if (_races?.LastRaceResult is not { FastRace: { } fastRace })
        {
            return;
        }

        _races.PendingRace = fastRace;
        if (_races.IsFastRace)
        {
            _races.EnterFastRace();
        }
        else if (_tournaments?.ActiveTournament is { } active)
        {
            _tournaments.EnterTournamentRaceAsync(active, fastRace).Forget();
        }
    }

    /// <summary>Offers the rewarded advert once: the button goes, and a watched advert doubles the shown reward.</summary>
    public void ShowAd()
    {
        _adButton?.SceneObject.SetActive(false);
        _races?.ShowRewardedVideoForRaceReward(DoubleReward);
    }

    protected override void Awake()
    {
        _viewManager = SceneObject.GetComponentInParent<UIViewManager>();
        _lobbyButton?.OnClick.AddListener(OnLobbyButtonClicked);
        _restartButton?.OnClick.AddListener(RestartRace);
        _adButton?.OnClick.AddListener(ShowAd);
    }

    protected override void Start()
    {
        if (_player == null || _races == null)
        {
            return;
        }

        _left = false;
        var result = _races.LastRaceResult;
        if (result == null && !(IsTournamentResults && _finishedTournament != null))
        {
            Log.Error("[ui] The results screen opened without a race result");
        }

        ShowOutcome(result);
        ShowCar();
        ShowReward(result);
        if (result != null && _lootBoxes is { Rewards.Count: > 0 } && ViewConfigStore.Instance?.SelectRewardPopup.Asset is { } cards)
        {
            OpenCardsAsync(cards).Forget();
        }
    }

    // The cards belong to the results: when the results are gone by the time the popup stands (the race was left
    // at once), the popup goes too rather than stay over the loading screen and the lobby.
    private async Task OpenCardsAsync(UIViewConfig cards)
    {
        if (_viewManager == null)
        {
            return;
        }

        Log.Info("[ui] Show " + cards.Name);
        var popup = await _viewManager.ShowAsync<SelectRewardView>(
            cards,
            v =>
            {
                v.IsRace = true;
                v.SetRewards();
            },
            null);
        if (popup != null && (IsDestroyed || SceneObject.IsDestroying) && !_viewManager.IsDestroyed)
        {
            _viewManager.Hide(cards);
        }
    }

    // The labels, the finishing order or the standings, the player's panel and the restart button.
    private void ShowOutcome(GamePlay.RaceResult? result)
    {
        // Tournament results after no race of this run take the labels of a stage at the tournament's place.
        var place = result?.PlayerPlace ?? _finishedTournament?.Place ?? 0;
        var quick = result?.IsFastRace ?? !IsTournamentResults;
        var first = place == 1;
        SetActive(_winnerLabel, first && quick);
        SetActive(_completeIcon, first && !quick);
        SetActive(_raceCompleteLabel, first && !quick);
        SetActive(_firstLabel, first);
        SetActive(_finishedLabel, !first && quick);
        SetActive(_tryAgainLabel, !first && !quick);
        SetActive(_failNoticeLabel, !first && !quick);
        SetActive(_failIcon, !first && !quick);

        var standings = result == null && IsTournamentResults;
        if (first && !standings)
        {
            SetActive(_positionTable, false);
            ShowPlayerPanel(result);
        }
        else
        {
            SetActive(_playerInfo, false);
            PopulatePositionTable(result);
            SetActive(_positionTable, true);
        }

        SetActive(_restartButton?.SceneObject, CanRestart(result));
    }

    private bool CanRestart(GamePlay.RaceResult? result) =>
        result is { IsFastRace: false, PlayerPlace: not 1, FastRace: { Retryable: false } fastRace }
        && _tournaments?.ActiveTournament is { } active
        && _tournaments.CanEnterTournamentRace(active, fastRace);

    private void ShowPlayerPanel(GamePlay.RaceResult? result)
    {
        SetActive(_playerInfo, true);
        if (_playerImage != null)
        {
            _playerImage.Sprite = _player?.Avatar.Asset?.Image ?? string.Empty;
        }

        if (_playerName != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_playerName, "{0}cd", _player?.PlayerName ?? string.Empty);
        }

        var own = result?.Racers.Find(r => r.IsPlayer);
        SetActive(_playerTime?.SceneObject, own != null);
        if (_playerTime != null && own != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_playerTime, "{0}cd", ResultPositionWidget.FormatTime(own.Time));
        }
    }

    private void ShowCar()
    {
        var car = _player?.CurrentCar?.CarId.Asset;
        if (_carImage != null)
        {
            _carImage.SceneObject.SetActive(car != null);
            _carImage.Sprite = car?.FullImage ?? string.Empty;
        }

        if (_girlImage != null)
        {
            var girl = GirlImages.Instance?.GetImageByCategory(car?.Category.Asset);
            _girlImage.SceneObject.SetActive(girl != null);
            _girlImage.Sprite = girl ?? string.Empty;
        }
    }

    private static void SetActive(SceneObject? target, bool active) => target?.SetActive(active);
}
