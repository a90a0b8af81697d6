/*
 * Runs the race HUD from two sides: game events change its state, and Update draws from that state
 * each frame. Start puts the widgets into their waiting state, OnRaceStarted turns on _isTicking,
 * and from then on the time, standings and drift counter are refreshed until OnRaceFinished turns
 * it off. The finish then hands over to _isFading, which runs the speed meter down, and to
 * _finishSeconds, which times the banner. Services must be injected before the view is enabled,
 * because OnEnable subscribes only through a listener it already has.
 */
using Veltrand.Analytics;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.l10n;
using Veltrand.CoreGamePlay.GameEvents;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.Services;
using Veltrand.UI.Minimap;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Race;

/// <summary>
/// The race HUD: race time, progress and place, speed meter, nitro gauge and button, drift counter, the player's
/// avatar and name, the pause button and the steering control of the chosen input method. It follows the car
/// events of the race and the race's start and finish, keeps the standings sorted every frame, blacks the screen
/// out and puts the car back on the road when the player goes off track, and shows the finish banner over a blank
/// screen while the speed meter runs down. Back and the loss of focus pause the race. Main thread only; a frame
/// of the race allocates nothing.
/// </summary>
public sealed partial class RaceView : BehaviourView, IPausableView
{
    /// <summary>Seconds the finish banner stays.</summary>
    public const float FinishBannerSeconds = 3f;

    /// <summary>Seconds of black between the request to go back on the road and the fade-in.</summary>
    public const float BackToTrackPause = 0.5f;

    /// <summary>Above every view (the highest view kind sorts at 30).</summary>
    public const int OverlaySortingOrder = 100;

    /// <summary>
    /// Held in a static field so that the sort in UpdateStandings reuses one delegate every frame.
    /// </summary>
    private static readonly Comparison<RaceStats.Racer> Standing = CompareStanding;

    /// <summary>
    /// Refilled and sorted by UpdateStandings. Standings exposes this same list, so a reader sees
    /// it change from frame to frame.
    /// </summary>
    private readonly List<RaceStats.Racer> _racers = [];

    [SerializeField]
    private RaceScreenTouchZone? _touchZone = null;

    [SerializeField]
    private MinimapRenderer? _minimapRenderer = null;

    [SerializeField]
    private Image? _avatarImage = null;

    [SerializeField]
    private TextElement? _raceTimeText = null;

    [SerializeField]
    private TextElement? _raceProgressText = null;

    [SerializeField]
    private SceneObject? _steeringWheel = null;

    [SerializeField]
    private SpeedMeter? _speedMeter = null;

    [SerializeField]
    private NitroButton? _nitroButton = null;

    [SerializeField]
    private SceneObject? _nitroGlow = null;

    [SerializeField]
    private SceneObject? _driftArea = null;

    [SerializeField]
    private TextElement? _driftCounterText = null;

    [SerializeField]
    private Image? _nitroFill = null;

    [SerializeField]
    private SceneObject? _positionArea = null;

    [SerializeField]
    private SceneObject? _controlsArea = null;

    [SerializeField]
    private RacePositionMonitor[] _positionMonitors = [];

    [SerializeField]
    private PlayerPositionWidget? _playerPositionWidget = null;

    [SerializeField]
    private Button? _settingsButton = null;

    [SerializeField]
    private Graphic? _fadeScreen = null;

    [SerializeField]
    private TextElement? _playerNameLabel = null;

    [SerializeField]
    private RectTransform? _nitroEffect = null;

    private IGameEventListener? _listener;
    private IGameEventSender? _sender;
    private MetaPlayer? _player;
    private ClientSettings? _clientSettings;
    private RaceTimeService? _raceTime;
    private RaceStats? _stats;
    private UIViewManager? _views;
    private Subscriptions _subscriptions;
    /// <summary>
    /// Set once Start has hooked FocusChanged, so that OnDestroy unhooks only what was hooked, even
    /// if Start never ran.
    /// </summary>
    private bool _focusSubscribed;

    /// <summary>
    /// True during the racing phase. It gates pausing, incoming speed events and the per-frame
    /// refresh of time, standings and drift.
    /// </summary>
    private bool _isTicking;
    private bool _isFading;
    /// <summary>
    /// The last speed shown, in km/h; the run-down after the finish starts from it.
    /// </summary>
    private float _currentSpeed;
    private bool _isDrifting;
    /// <summary>
    /// Both drift stamps are in race time, the clock UpdateDrift compares them with.
    /// </summary>
    private RaceTime _driftStartTime;
    private RaceTime _driftEndTime;
    private InputMethodCode _inputMethod = InputMethodCode.Touch;
    /// <summary>
    /// Unscaled seconds since the finish; a negative value means that no banner is being timed.
    /// </summary>
    private float _finishSeconds = -1f;

    /// <summary>The touch zone, read by the race tutorial.</summary>
    public RaceScreenTouchZone? TouchZone => _touchZone;

    /// <summary>The minimap, read by the minimap service.</summary>
    public MinimapRenderer? MinimapRenderer => _minimapRenderer;

    public bool IsTicking => _isTicking;

    /// <summary>The steering method whose control is shown.</summary>
    public InputMethodCode InputMethod => _inputMethod;

    /// <summary>The standings of the last frame, leader first.</summary>
    public IReadOnlyList<RaceStats.Racer> Standings => _racers;

    [Inject]
    public void Inject(IGameEventListener listener, IGameEventSender sender, MetaPlayer player, ClientSettings clientSettings, RaceTimeService raceTime, RaceStats stats)
    {
        _listener = listener;
        _sender = sender;
        _player = player;
        _clientSettings = clientSettings;
        _raceTime = raceTime;
        _stats = stats;
    }

    /// <summary>Pauses the race (the pause button, Back, a lost focus); nothing outside the racing phase.</summary>
    public void OnPauseButtonClicked()
    {
        // Back and a lost focus also end up here, so this one check keeps them from opening the
        // popup before the start or after the finish.
        if (!_isTicking || Store?.RacePausePopup.Asset is not { } pause)
        {
            return;
        }

        // The button stays hidden while the popup is up; OnViewDeactivated brings it back when the
        // popup closes.
        _settingsButton?.SceneObject.SetActive(false);
        _views?.Show(pause);
    }

    public void OnBackButtonClicked() => OnPauseButtonClicked();

    /// <summary>Developer operation: the player's car finishes now.</summary>
    public void DebugFinish() => _sender?.SendEvent<PlayerFinishedRaceGameEvent>(e => e.MetaCar = _player?.CurrentCar);

    protected override void OnEnable()
    {
        // Everything subscribed here is gathered in _subscriptions and released together by
        // OnDisable, so handlers do not pile up when the view is enabled again.
        if (_listener is { } listener)
        {
            _subscriptions += listener.Subscribe<RaceStartedGameEvent>(_ => OnRaceStarted());
            _subscriptions += listener.Subscribe<UIViewDeactivatedGameEvent>(OnViewDeactivated);
            _subscriptions += listener.Subscribe<RaceFinishedGameEvent>(_ => OnRaceFinished());
            _subscriptions += listener.Subscribe<InputMethodChangedGameEvent>(e => SwitchSteering(e.Method));
            _subscriptions += listener.Subscribe<CurrentSpeedGameEvent>(OnSpeed);
            _subscriptions += listener.Subscribe<RaceCarStateGameEvent>(OnCarState);
            _subscriptions += listener.Subscribe<DriftStartedGameEvent>(OnDriftStarted);
            _subscriptions += listener.Subscribe<DriftEndedGameEvent>(OnDriftEnded);
            _subscriptions += listener.Subscribe<WentOffTrackGameEvent>(_ => OnWentOffTrack());
            _subscriptions += listener.Subscribe<PlayerNameChangedGameEvent>(e => ShowName(e.Name));
        }

        FunnelState.Game.SendFunnelEvent(2, 2);
        FunnelState.Game.SendFunnelEvent(4, 2);
        FunnelState.Game.SendFunnelEvent(5, 2);
    }

    protected override void OnDisable() => _subscriptions.Dispose();

    protected override void Start()
    {
        // The manager comes from the agent on this same object. Without one _views stays null, and
        // neither the pause popup nor the finish screens are shown.
        _views = GetComponent<UIViewManagerAgent>()?.Owner;
        // Pausing makes no sense before the race runs, so the button waits for OnRaceStarted, as
        // do the nitro glow and the nitro button below.
        _settingsButton?.SceneObject.SetActive(false);
        _settingsButton?.OnClick.AddListener(OnPauseButtonClicked);
        MoveNitroEffectOntoOverlay();
        _nitroEffect?.SceneObject.SetActive(false);
        _driftArea?.SetActive(false);
        _nitroGlow?.SetActive(false);
        SetNitroButton(false);
        // An avatar that is missing or is not AvatarData leaves the picture the image already has.
        if (_avatarImage != null && _player?.Avatar.Asset is AvatarData avatar)
        {
            _avatarImage.Sprite = avatar.Image;
        }

        ShowName(_player?.PlayerName ?? string.Empty);
        SwitchSteering(_clientSettings?.InputMethod ?? InputMethodCode.Touch);
        // A missing link in this chain gives 0, which SetMaxRpm replaces with its default of 3500.
        _speedMeter?.SetMaxRpm(_player?.CurrentCar?.CarId.Asset?.Engine.Asset?.MaxRpm ?? 0);
        // Hooked until OnDestroy rather than OnDisable, since this is a plain event and not part
        // of _subscriptions.
        SceneObject.Manager.Lifecycle.FocusChanged += OnFocusChanged;
        _focusSubscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_focusSubscribed)
        {
            SceneObject.Manager.Lifecycle.FocusChanged -= OnFocusChanged;
            _focusSubscribed = false;
        }

        // The overlay lies outside this view's own hierarchy, so it has to be removed by hand.
        DestroyNitroOverlay();
    }

    protected override void Update()
    {
        if (_isTicking)
        {
            HudText.SetTime(_raceTimeText, (_raceTime?.Time ?? default).Time);
            UpdateStandings();
            UpdateDrift();
        }

        if (_isFading)
        {
            // Closes a tenth of the remaining gap to zero each frame: from 100 km/h the values are
            // about 90, 81 and 72.9. The rpm passed on is 0, so the needle drops at once while the
            // number glides down.
            _currentSpeed += (0f - _currentSpeed) * 0.1f;
            _speedMeter?.UpdateSpeed(_currentSpeed, 0f);
        }

        // Runs outside both phases, as the banner is timed after ticking has ended.
        UpdateFinishBanner();
    }

    private static ViewConfigStore? Store => ViewConfigStore.Instance;

    /// <summary>
    /// Falls back to one shared default object when no settings are loaded, so the drift code can
    /// read its values without a null check.
    /// </summary>
    private static GameSettings Settings => GameSettings.Instance ?? DefaultSettings;

    private static GameSettings DefaultSettings { get; } = new();

    // Finished racers first, by finish time; then the others, furthest first.
    private static int CompareStanding(RaceStats.Racer a, RaceStats.Racer b)
    {
        // A finished racer goes ahead of one still driving, whatever their distances.
        if (a.IsFinished != b.IsFinished)
        {
            return a.IsFinished ? -1 : 1;
        }

        // The operands are swapped for distance to get descending order: with a at 900 and b at
        // 700, 700 compared to 900 is negative, so a comes first. Equal values give 0, and
        // List.Sort promises no order between those.
        return a.IsFinished ? a.Time.CompareTo(b.Time) : b.Distance.CompareTo(a.Distance);
    }

    private void OnFocusChanged(bool hasFocus)
    {
        // Only losing focus acts; regaining it does not resume the race, which stays paused until
        // the popup is dealt with.
        if (!hasFocus)
        {
            OnPauseButtonClicked();
        }
    }

    private void OnRaceStarted()
    {
        _settingsButton?.SceneObject.SetActive(true);
        _positionArea?.SetActive(true);
        _raceTimeText?.SceneObject.SetActive(true);
        SetNitroButton(true);
        _nitroGlow?.SetActive(true);
        if (_nitroFill != null)
        {
            // The gauge starts the race full.
            _nitroFill.FillAmount = 1f;
        }

        // From here on Update refreshes the HUD and the pause button works.
        _isTicking = true;
        FunnelState.Game.SendFunnelEvent(2, 3);
        FunnelState.Game.SendFunnelEvent(4, 3);
        FunnelState.Game.SendFunnelEvent(5, 3);
    }

    private void OnViewDeactivated(UIViewDeactivatedGameEvent e)
    {
        // The null test matters: with no store or popup asset the right side is null as well, and
        // two nulls count as the same reference, so an event without a config would otherwise show
        // the button.
        if (e.Config != null && ReferenceEquals(e.Config, Store?.RacePausePopup.Asset))
        {
            _settingsButton?.SceneObject.SetActive(true);
        }
    }

    private void OnRaceFinished()
    {
        // Also makes OnSpeed ignore later events, which would otherwise overwrite _currentSpeed
        // and disturb the run-down.
        _isTicking = false;
        _isFading = true;
        _nitroEffect?.SceneObject.SetActive(false);
        _nitroGlow?.SetActive(false);
        _controlsArea?.SetActive(false);
        FunnelState.Game.SendFunnelEvent(2, 11);
        if (Store is { } store && _views != null)
        {
            if (store.EmptyScreen.Asset is { } empty)
            {
                _views.Show(empty);
            }

            if (store.RaceFinishScreen.Asset is { } banner)
            {
                _views.Show(banner);
            }
        }

        // Starts the banner's clock; UpdateFinishBanner counts from here and hides both screens.
        _finishSeconds = 0f;
    }

    // The closing half of the finish runs on this view, so only while it exists.
    private void UpdateFinishBanner()
    {
        if (_finishSeconds < 0f)
        {
            return;
        }

        // Unscaled time, so the banner still closes on schedule if the game's time scale is slowed
        // or stopped.
        _finishSeconds += Time.UnscaledDeltaTime;
        if (_finishSeconds < FinishBannerSeconds)
        {
            return;
        }

        // Back to the idle value first, so that the hiding below happens once per finish.
        _finishSeconds = -1f;
        if (Store is { } store && _views != null)
        {
            if (store.EmptyScreen.Asset is { } empty)
            {
                _views.Hide(empty);
            }

            if (store.RaceFinishScreen.Asset is { } banner)
            {
                _views.Hide(banner);
            }
        }
    }

    private void UpdateStandings()
    {
        if (_stats == null)
        {
            return;
        }

        // Sorting works on a copy, which leaves the order of the stats' own list alone. Clear
        // keeps the list's capacity, so refilling it needs no new memory once it has grown to the
        // number of racers.
        _racers.Clear();
        var all = _stats.Racers;
        for (var i = 0; i < all.Count; i++)
        {
            _racers.Add(all[i]);
        }

        _racers.Sort(Standing);
        // Stays −1 if no racer is the player; otherwise it becomes the index in the sorted list,
        // so this search has to follow the sort.
        var player = -1;
        for (var i = 0; i < _racers.Count; i++)
        {
            if (_racers[i].IsPlayer)
            {
                player = i;
                break;
            }
        }

        _playerPositionWidget?.SetRacerCount(_racers.Count);
        // Turns the index into a place: index 0 is place 1. With no player among the racers the
        // widget gets 0.
        _playerPositionWidget?.SetPlayerPosition(player + 1);

        // A track of no length keeps the text it has.
        if (player >= 0 && _stats.TrackLength > 0f)
        {
            // Distance as a share of the track: 750 of 1500 reads "50%".
            HudText.SetNumber(_raceProgressText, _racers[player].Distance * 100f / _stats.TrackLength, "F0", suffix: "%");
        }
    }

    private void UpdateDrift()
    {
        var now = _raceTime?.Time ?? default;
        if (_isDrifting)
        {
            // Recomputed from the start stamp rather than summed per frame, so rounding errors do
            // not build up. At a rate of 100 per second, a drift of 2.5 seconds reads "+250".
            var seconds = (float)(now - _driftStartTime).TotalSeconds;
            HudText.SetNumber(_driftCounterText, seconds * Settings.DriftCountPerSecond, "F0", prefix: "+");
        }
        else if (_driftArea is { ActiveSelf: true } && (now - _driftEndTime).TotalSeconds >= Settings.DriftFadeTime)
        {
            // The last count stays readable for DriftFadeTime after the drift ends. A new drift
            // within that time takes the branch above, so the area stays up without a gap.
            _driftArea.SetActive(false);
        }
    }

    private void OnDriftStarted(DriftStartedGameEvent e)
    {
        // Other cars drift too; only the player's drift reaches the counter.
        if (!e.IsPlayer)
        {
            return;
        }

        _driftStartTime = _raceTime?.Time ?? default;
        _isDrifting = true;
        _driftArea?.SetActive(true);
    }

    private void OnDriftEnded(DriftEndedGameEvent e)
    {
        if (!e.IsPlayer)
        {
            return;
        }

        // Only stamps the end; UpdateDrift hides the area later, once the fade time has passed.
        _driftEndTime = _raceTime?.Time ?? default;
        _isDrifting = false;
    }

    private void OnSpeed(CurrentSpeedGameEvent e)
    {
        if (!_isTicking)
        {
            return;
        }

        var speed = Core.Utils.MetersPerSecondToKilometersPerHour(e.Speed);
        // Kept so that the run-down after the finish begins at the speed last displayed.
        _currentSpeed = speed;
        _speedMeter?.UpdateSpeed(speed, e.EngineRpm);
    }

    private void ShowName(string name)
    {
        if (_playerNameLabel != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_playerNameLabel, "{0}cd", name);
        }
    }

    private void SetNitroButton(bool enabled)
    {
        if (_nitroButton != null)
        {
            _nitroButton.Enabled = enabled;
        }
    }
}
