/*
 * Wires the lobby's buttons, fills its widgets from the injected player and offers, then keeps
 * them current through game events. `Awake` finds the view manager and attaches the click
 * handlers; `Start` needs `Inject` to have run, and does the first fill before it subscribes. From
 * then on each event handler rereads the player or the offers manager and refreshes just the
 * widgets concerned, so the view holds no copy of the profile. `OnDisable` drops the
 * subscriptions. The rating prompt `Start` asks for is in the class's other part.
 */
using Veltrand.Analytics;
using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Analytics.Services;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;
using Veltrand.UI.Bank;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Lobby;

/// <summary>
/// The lobby screen: the player's card, the active offers and the buttons to the mode choice, the garage, the
/// tournaments, the bank and the settings. It places the current car when it starts and follows the profile's
/// changes through events.
/// </summary>
public sealed partial class LobbyView : BehaviourView
{
    /// <summary>
    /// Target frame rate while the median is recorded; a target of 30 would cap the measured value.
    /// </summary>
    public const int MeasuringFrameRate = 120;

    public const int LobbyFrameRate = 30;

    [SerializeField]
    private OfferWidget[] _offers = [];

    [SerializeField]
    private PlayerInfoWidget? _playerWidget = null;

    [SerializeField]
    private UiLevelLock? _garageButton = null;

    [SerializeField]
    private Button? _playButton = null;

    [SerializeField]
    private Button? _garageOpenButton = null;

    [SerializeField]
    private Button? _tournamentsButton = null;

    [SerializeField]
    private Button? _shopButton = null;

    [SerializeField]
    private Button? _avatarButton = null;

    private LevelsScaleData? _playerLevelsScale;
    private MetaPlayer? _player;
    private UIViewManager? _viewManager;
    private OffersManager? _offersManager;
    private ClientSettings? _clientSettings;
    private IGameEventListener? _listener;
    /// <summary>
    /// Collects the event subscriptions so that `OnDisable` can end them together.
    /// </summary>
    private Subscriptions _subscriptions;

    [Inject]
    public void Inject(MetaPlayer player, ClientSettings clientSettings, IGameEventListener listener, OffersManager offersManager)
    {
        _player = player;
        _clientSettings = clientSettings;
        _listener = listener;
        _offersManager = offersManager;
    }

    public PlayerInfoWidget? PlayerWidget => _playerWidget;

    public IReadOnlyList<OfferWidget> OfferWidgets => _offers;

    protected override void Awake()
    {
        _viewManager = SceneObject.GetComponentInParent<UIViewManager>();
        // Each handler reads the config store at click time, so the store need not be ready when
        // the view wakes; a missing config reaches `Open` as null and the click does nothing.
        _playButton?.OnClick.AddListener(() => Open(ViewConfigStore.Instance?.ModeSelectionPopup.Asset));
        _garageOpenButton?.OnClick.AddListener(() => Open(ViewConfigStore.Instance?.GarageScreen.Asset));
        _tournamentsButton?.OnClick.AddListener(() => Open(ViewConfigStore.Instance?.TournamentSelectionScreen.Asset));
        _avatarButton?.OnClick.AddListener(() => Open(ViewConfigStore.Instance?.SettingsPopup.Asset));
        _shopButton?.OnClick.AddListener(OpenShop);
    }

    protected override void Start()
    {
        // Without a player nothing below runs: no widgets filled, no subscriptions. The event
        // handlers rely on this check when they use `_player!`.
        if (_player == null)
        {
            return;
        }

        if (_player.CurrentCar is { } car && LobbyManager.Instance is { } lobby)
        {
            // `JustLoaded` is passed on once and then cleared, so a later start of this view
            // against the same manager shows the car with false, as a car change does.
            lobby.ShowCar(car, lobby.JustLoaded);
            lobby.JustLoaded = false;
        }

        // Must be set before `FillPlayerInfo`, since `UpdateExp` takes its thresholds from this
        // scale and leaves the bar alone without it.
        _playerLevelsScale = GameSettings.Instance?.PlayerLevelsScale.Asset;
        _garageButton?.SetLevel(LevelUnlockSettings.Instance?.GarageLevel ?? 0);
        FillOffers();
        FillPlayerInfo();
        Subscribe();
        ShowRateUsIfNeeded();
        FunnelState.Game.SendFunnelEvent(1, 6);
        // The two main-screen events go out once for as long as the player's `MenuEvent` flag
        // holds, whereas the funnel event above is sent on every start that has a player.
        if (!_player.MenuEvent)
        {
            AdjustEvent.Kpi.MainScreen();
            AppsFlyerEvent.Kpi.MainScreen();
            _player.MenuEvent = true;
        }

        var rendering = SceneObject.Manager.Rendering;
        if (QualityAutoAdjuster.IsAdjustmentEnabled)
        {
            rendering.TargetFrameRate = MeasuringFrameRate;
            FpsCounterProvider.Instance?.StartMedianRecording();
        }
        else
        {
            rendering.TargetFrameRate = LobbyFrameRate;
        }

        // Gyro input does not outlast a visit to the lobby: it is switched to touch here, and
        // other methods are kept.
        if (_clientSettings is { InputMethod: InputMethodCode.Gyro })
        {
            _clientSettings.InputMethod = InputMethodCode.Touch;
        }
    }

    protected override void OnDisable()
    {
        _subscriptions.Dispose();
        // Resetting to the default leaves no ended subscriptions behind for a second disable to
        // dispose again.
        _subscriptions = default;
    }

    private void Subscribe()
    {
        if (_listener == null)
        {
            return;
        }

        _subscriptions += _listener.Subscribe<PlayerCurrentCarChangedGameEvent>(_ =>
        {
            if (_player?.CurrentCar is { } car)
            {
                LobbyManager.Instance?.ShowCar(car, false);
            }
        });
        _subscriptions += _listener.Subscribe<PlayerNameChangedGameEvent>(_ => _playerWidget?.SetName(_player!.PlayerName));
        _subscriptions += _listener.Subscribe<AvatarChangedGameEvent>(_ => _playerWidget?.SetImage(_player!.Avatar.Asset));
        _subscriptions += _listener.Subscribe<PlayerPropMovedGameEvent>(HandlePropMove);
        _subscriptions += _listener.Subscribe<OfferExpiredGameEvent>(_ =>
        {
            Log.Info("TimeService: OnOfferExpired: LobbyView");
            FillOffers();
        });
        _subscriptions += _listener.Subscribe<OffersChangedGameEvent>(_ => FillOffers());
    }

    /// <summary>
    /// Matches offers to widgets by index and hides the leftovers: with three widgets and two
    /// active offers the third is hidden, while a fourth offer would have no widget. A missing
    /// manager hides them all.
    /// </summary>
    private void FillOffers()
    {
        var active = _offersManager?.GetActiveOffers();
        for (var i = 0; i < _offers.Length; i++)
        {
            if (active != null && i < active.Count)
            {
                _offers[i].SceneObject.SetActive(true);
                _offers[i].SetOffer(active[i]);
            }
            else
            {
                _offers[i].SceneObject.SetActive(false);
            }
        }
    }

    private void FillPlayerInfo()
    {
        if (_playerWidget == null || _player == null)
        {
            return;
        }

        _playerWidget.SetName(_player.PlayerName);
        UpdateExp();
        _playerWidget.SetLevel(_player.Level);
        _playerWidget.SetImage(_player.Avatar.Asset);
    }

    private void HandlePropMove(PlayerPropMovedGameEvent e)
    {
        var props = PropSettings.Instance;
        // Moves without a destination placement are ignored.
        if (props == null || _player == null || e.Change.ToPlacement == null)
        {
            return;
        }

        // Props are matched by instance, not by name. A new level also shifts both experience
        // thresholds, so the bar is redrawn along with the number.
        if (ReferenceEquals(e.Change.Prop, props.LevelProp.Asset))
        {
            _playerWidget?.SetLevel(_player.Level);
            UpdateExp();
        }
        else if (ReferenceEquals(e.Change.Prop, props.ExpProp.Asset))
        {
            UpdateExp();
        }
    }

    private void UpdateExp()
    {
        var rows = _playerLevelsScale?.LevelsExps;
        var level = _player?.Level ?? 0;
        if (_playerWidget == null || rows == null || rows.Count < 2 || level <= 0)
        {
            return;
        }

        // Row `level` holds the bar's end and the row before it the start. With five rows, level 3
        // runs from row 2 to row 3; level 7 is past the table and stays on the last pair, rows 3
        // and 4. The guard above, at least two rows and a level over zero, keeps `index - 1` from
        // going negative.
        var index = level < rows.Count ? level : rows.Count - 1;
        _playerWidget.SetXp(_player!.Exp, rows[index].Exp, rows[index - 1].Exp);
    }

    private void OpenShop()
    {
        if (ViewConfigStore.Instance?.BankScreen.Asset is { } bank)
        {
            // The callback selects the coins tab on the bank view being shown.
            _viewManager?.Show<BankView>(bank, v => v.SetView(BankTabWidget.TabType.Coins));
        }
    }

    private void Open(UIViewConfig? config)
    {
        if (config != null)
        {
            _viewManager?.Show(config);
        }
    }
}
