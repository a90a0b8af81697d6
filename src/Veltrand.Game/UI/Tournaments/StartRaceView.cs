using System.Globalization;
using Veltrand.Core;
using Veltrand.Core.Services;
using Veltrand.Core.l10n;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Tournaments;

/// <summary>
/// The start screen of one tournament race: its name and picture, what first place pays, what its loot box may hold
/// (four tiles at a time) and the retries left; start leads to the garage, which enters the race. Built on each
/// opening by <see cref="SetRaceInfo"/>; it does not follow the retry clock afterwards.
/// </summary>
public sealed partial class StartRaceView : BehaviourView, IBackButtonHandler
{
    /// <summary>Loot-box tiles shown at a time.</summary>
    public const int VisibleRandomRewards = 4;

    [SerializeField]
    private Button? _startButton = null;

    [SerializeField]
    private TextElement? _raceName = null;

    [SerializeField]
    private Image? _tournamentImage = null;

    [SerializeField]
    private SceneObject? _standardRewardArea = null;

    [SerializeField]
    private SceneObject? _standardRewards = null;

    [SerializeField]
    private SceneObject? _randomRewardArea = null;

    [SerializeField]
    private SceneObject? _randomRewards = null;

    [SerializeField]
    private Button? _previousButton = null;

    [SerializeField]
    private Button? _nextButton = null;

    [SerializeField]
    private SceneTemplate? _rewardWidgetPrefab = null;

    [SerializeField]
    private SceneTemplate? _randomRewardWidgetPrefab = null;

    [SerializeField]
    private SceneObject? _retryArea = null;

    [SerializeField]
    private Graphic[] _retries = [];

    [SerializeField]
    private Color _activeRetry = Color.White;

    [SerializeField]
    private Color _inactiveRetry = new(0.3f, 0.3f, 0.3f);

    [SerializeField]
    private UIBase.Timer? _timer = null;

    /// <summary>Back for a pointer.</summary>
    [SerializeField]
    private Button? _backButton = null;

    private readonly List<RewardWidget> _standardWidgets = [];
    private readonly List<RandomRewardWidget> _rewardWidgets = [];
    private TournamentInfo? _tournament;
    private FastRaceData? _race;
    private int _rewardIndex;
    private UIViewManager? _viewManager;
    private MetaTimeService? _time;

    [Inject]
    public void Inject(UIViewManager viewManager, MetaTimeService time)
    {
        _viewManager = viewManager;
        _time = time;
    }

    public TournamentInfo? Tournament => _tournament;

    public FastRaceData? Race => _race;

    /// <summary>The first-place tiles, in reward order.</summary>
    public IReadOnlyList<RewardWidget> StandardRewardWidgets => _standardWidgets;

    /// <summary>The loot-box tiles, in the box's order.</summary>
    public IReadOnlyList<RandomRewardWidget> RandomRewardWidgets => _rewardWidgets;

    /// <summary>The first loot-box tile shown.</summary>
    public int RewardIndex => _rewardIndex;

    /// <summary>Fills the screen for race <paramref name="number"/> (from 1) of <paramref name="tournament"/>.</summary>
    public void SetRaceInfo(TournamentInfo tournament, FastRaceData race, int number)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        ArgumentNullException.ThrowIfNull(race);
        _tournament = tournament;
        _race = race;
        if (_raceName != null)
        {
            var title = tournament.Id.Asset?.Name ?? string.Empty;
            var name = LocalizationManager.Instance.GetLocalizedString(title) + " " + number.ToString(CultureInfo.InvariantCulture);
            LocalizationUtils.SetLocalizedKeyOrOrigText(_raceName, "{0}cd", name);
        }

        if (_tournamentImage != null)
        {
            _tournamentImage.Sprite = race.Image;
        }

        ShowRetries(tournament, race);
        ShowRewards(race);
    }

    /// <summary>Shows the loot-box tiles from <paramref name="index"/> on, within the tiles there are.</summary>
    public void ShowRewardsFrom(int index)
    {
        _rewardIndex = Math.Clamp(index, 0, Math.Max(0, _rewardWidgets.Count - VisibleRandomRewards));
        UpdatePaging();
    }

    public void OnBackButtonClicked()
    {
        if (ViewConfigStore.Instance?.TournamentScreen.Asset is { } screen)
        {
            var tournament = _tournament;
            _viewManager?.Show<TournamentView>(screen, v => v.Tournament = tournament);
        }
    }

    protected override void Awake()
    {
        _startButton?.OnClick.AddListener(StartRace);
        _backButton?.OnClick.AddListener(OnBackButtonClicked);
        _previousButton?.OnClick.AddListener(() => ShowRewardsFrom(_rewardIndex - 1));
        _nextButton?.OnClick.AddListener(() => ShowRewardsFrom(_rewardIndex + 1));
    }

    private void StartRace()
    {
        if (ViewConfigStore.Instance?.GarageScreen.Asset is { } garage && _tournament != null && _race != null)
        {
            RaceGarage.Open(_viewManager, garage, _tournament, _race);
        }
    }

    private void ShowRetries(TournamentInfo tournament, FastRaceData race)
    {
        if (!race.Retryable)
        {
            _retryArea?.SetActive(false);
            return;
        }

        _retryArea?.SetActive(true);
        var now = _time?.Time ?? default;
        var record = tournament.GetFastRaceInfo(race, createIfMissing: true)!;
        var left = record.GetRetryCounter(now);
        for (var i = 0; i < _retries.Length; i++)
        {
            _retries[i].Color = i < left ? _activeRetry : _inactiveRetry;
        }

        _startButton?.SceneObject.SetActive(left > 0);
        if (left == 0 && _timer != null)
        {
            _timer.SceneObject.SetActive(true);
            _timer.SetTimeSpan(record.FullRecoveryTime(now), true);
        }
    }
}
