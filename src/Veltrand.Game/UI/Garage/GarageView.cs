using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Core.l10n;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Garage;

/// <summary>
/// The garage: every car the game offers, sorted into categories; selects, gets and levels cars, opens the upgrade
/// screen and, when opened to race, starts the race on the chosen car. Openers set the intent in the init callback;
/// the list is built once when the screen starts and follows new cars and unit level-ups through events.
/// </summary>
public sealed partial class GarageView : BehaviourView, IBackButtonHandler
{
    [SerializeField]
    private CarCardScroll? _cardScroll = null;

    [SerializeField]
    private RectTransform? _cardWidgetArea = null;

    [SerializeField]
    private SceneTemplate? _cardWidgetPrefab = null;

    /// <summary>The categories in the order the filter buttons take them.</summary>
    [SerializeField]
    private DataId<CarCategoryData>[] _carCategories = [];

    [SerializeField]
    private CarFilter[] _filters = [];

    /// <summary>The car summary's template, placed to fill its slot when the screen starts.</summary>
    [SerializeField]
    private SceneTemplate? _carInfoTemplate = null;

    [SerializeField]
    private RectTransform? _carInfoSlot = null;

    /// <summary>The skill bars' template, placed to fill its slot when the screen starts.</summary>
    [SerializeField]
    private SceneTemplate? _skillsTemplate = null;

    [SerializeField]
    private RectTransform? _skillsSlot = null;

    [SerializeField]
    private Button? _upgradeButton = null;

    /// <summary>Shown on the chosen car while it can level with cards; its button levels the car.</summary>
    [SerializeField]
    private Button? _upArrow = null;

    [SerializeField]
    private Button? _selectButton = null;

    [SerializeField]
    private SplitButtonWidget? _startButton = null;

    [SerializeField]
    private Button? _getButton = null;

    [SerializeField]
    private TextElement? _getButtonText = null;

    [SerializeField]
    private Image? _getButtonImage = null;

    [SerializeField]
    private string _getCarSprite = string.Empty;

    [SerializeField]
    private Button? _backButton = null;

    private readonly List<RovakDesc> _availableCars = [];
    private readonly Dictionary<CarData, CarWidget> _cardWidgets = [];
    private readonly Dictionary<CarData, int> _sortOrders = [];
    private readonly List<CarData> _visibleCards = [];
    private readonly List<CarSkillWidget> _skillWidgets = [];
    private CarInfoWidget? _carInfoWidget;
    private CarData? _activeCar;
    private RovakDesc? _activeCarDesc;
    private CarData? _chosenCar;
    private Subscriptions _subscriptions;

    private MetaPlayer _player = null!;
    private StoreService _store = null!;
    private RacesManager _races = null!;
    private TournamentManager _tournaments = null!;
    private ClientSettings _clientSettings = null!;
    private MetaTimeService _time = null!;
    private IGameEventListener _listener = null!;
    private IGameEventSender _sender = null!;
    private IPrefabInstanceFactory _factory = null!;
    private UIViewManager _viewManager = null!;

    /// <summary>The tournament being raced, or none for a quick race or browsing.</summary>
    public TournamentInfo? Tournament { get; set; }

    /// <summary>True when the garage was opened to start a race.</summary>
    public bool IsRace { get; set; }

    /// <summary>The tournament race chosen on the race-start screen, or none.</summary>
    public FastRaceData? Race { get; set; }

    /// <summary>The card the player looks at; setting it shows that car.</summary>
    public CarData? ActiveCar
    {
        get => _activeCar;
        set
        {
            if (value != null)
            {
                SetActiveCar(value);
            }
        }
    }

    /// <summary>The car the player drives: the profile's current car, or the tournament's.</summary>
    public CarData? ChosenCar => _chosenCar;

    /// <summary>The owned cars in the profile's order, then one fresh car per store car the player may get.</summary>
    public IReadOnlyList<RovakDesc> AvailableCars => _availableCars;

    /// <summary>The cars shown under the current filter, in display order.</summary>
    public IReadOnlyList<CarData> VisibleCards => _visibleCards;

    public IReadOnlyDictionary<CarData, CarWidget> CardWidgets => _cardWidgets;

    public IReadOnlyList<CarFilter> Filters => _filters;

    public CarCardScroll? CardScroll => _cardScroll;

    /// <summary>The slot that holds the car summary.</summary>
    public RectTransform? CarInfoSlot => _carInfoSlot;

    /// <summary>The slot that holds the skill bars.</summary>
    public RectTransform? SkillsSlot => _skillsSlot;

    [Inject]
    public void Inject(
        MetaPlayer player,
        StoreService store,
        RacesManager races,
        TournamentManager tournaments,
        ClientSettings clientSettings,
        MetaTimeService time,
        IGameEventListener listener,
        IGameEventSender sender,
        IPrefabInstanceFactory factory,
        UIViewManager viewManager)
    {
        _player = player;
        _store = store;
        _races = races;
        _tournaments = tournaments;
        _clientSettings = clientSettings;
        _time = time;
        _listener = listener;
        _sender = sender;
        _factory = factory;
        _viewManager = viewManager;
    }

    public void OnBackButtonClicked()
    {
        var store = ViewConfigStore.Instance;
        var target = LobbyManagerFromTournament() ? store?.TournamentScreen.Asset : store?.LobbyScreen.Asset;
        if (target != null)
        {
            _viewManager.Show(target);
        }
    }

    protected override void Awake()
    {
        _selectButton?.OnClick.AddListener(OnSelectButtonClicked);
        _upgradeButton?.OnClick.AddListener(OnUpgradeButtonClicked);
        _upArrow?.OnClick.AddListener(OnUpButtonClicked);
        _backButton?.OnClick.AddListener(OnBackButtonClicked);
        if (_startButton?.GetComponent<Button>() is { } start)
        {
            start.OnClick.AddListener(OnStartButtonClicked);
        }
    }

    protected override void Start()
    {
        if (_player == null)
        {
            Log.Error("[ui] The garage was not injected");
            return;
        }

        PlaceWidgets();
        BuildCarList();
    }

    protected override void OnDisable()
    {
        _subscriptions.Dispose();
        _subscriptions = default;
        _visibleCards.Clear();
        foreach (var widget in _cardWidgets.Values)
        {
            widget.OnClick -= OnCardClicked;
            widget.SceneObject.Destroy();
        }

        _cardWidgets.Clear();
        foreach (var filter in _filters)
        {
            filter.ClickAction -= OnFilterClicked;
        }
    }

    private void PlaceWidgets()
    {
        if (_carInfoWidget == null && _carInfoTemplate != null && _carInfoSlot != null)
        {
            _carInfoWidget = _factory.Instantiate<CarInfoWidget>(_carInfoTemplate, _carInfoSlot.SceneObject);

            // Placed after the view was shown, so the view manager's pass over the texts missed its labels.
            LocalizationUtils.Localize(_carInfoWidget.SceneObject);
        }

        if (_skillWidgets.Count == 0 && _skillsTemplate != null && _skillsSlot != null)
        {
            _factory.Instantiate(_skillsTemplate, _skillsSlot.SceneObject).GetComponentsInChildren(_skillWidgets);
        }
    }

    private static bool LobbyManagerFromTournament() => Lobby.LobbyManager.Instance is { FromTournament: true };

    private int NeededScore => Tournament?.Id.Asset?.NeededScore ?? 0;

    private static int FuelCost => GameSettings.Instance?.DefaultFuelAmount ?? 0;
}
