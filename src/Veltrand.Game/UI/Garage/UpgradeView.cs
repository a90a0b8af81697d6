using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Garage;

/// <summary>
/// The upgrade screen of the current car: one button per unit kind (each opens its unit popup), the car's skill bars
/// and summary, and the up button that raises the car level with car cards. Back returns to the garage with the
/// intent the garage had. The opener sets the cars and the intent in the init callback; the screen builds on start.
/// </summary>
public sealed partial class UpgradeView : BehaviourView, IBackButtonHandler
{
    [SerializeField]
    private CarUnitWidget[] _unitWidgets = [];

    [SerializeField]
    private Button? _upButton = null;

    [SerializeField]
    private Button? _backButton = null;

    private Subscriptions _subs;
    private MetaPlayer? _player;
    private IGameEventListener? _listener;
    private UIViewManager? _viewManager;

    /// <summary>The garage's available cars: the skill bars and the unit popups measure against them.</summary>
    public IReadOnlyList<RovakDesc> AllCars { get; set; } = [];

    /// <summary>The tournament being raced, or none; handed back to the garage.</summary>
    public TournamentInfo? Tournament { get; set; }

    /// <summary>Whether the garage was opened to start a race; handed back to the garage.</summary>
    public bool IsRace { get; set; }

    /// <summary>The tournament race chosen, or none; handed back to the garage.</summary>
    public FastRaceData? Race { get; set; }

    /// <summary>The unit buttons, one per kind.</summary>
    public IReadOnlyList<CarUnitWidget> UnitWidgets => _unitWidgets;

    [Inject]
    public void Inject(MetaPlayer player, IGameEventListener listener)
    {
        _player = player;
        _listener = listener;
    }

    /// <summary>Back: the garage again, with the race intent, tournament and race it had.</summary>
    public void OnBackButtonClicked()
    {
        if (_viewManager == null || ViewConfigStore.Instance?.GarageScreen.Asset is not { } garage)
        {
            return;
        }

        var isRace = IsRace;
        var tournament = Tournament;
        var race = Race;
        _viewManager.Show<GarageView>(garage, g =>
        {
            g.IsRace = isRace;
            g.Tournament = tournament;
            g.Race = race;
        });
    }

    /// <summary>A unit button: its unit popup, for the current car's unit of that kind.</summary>
    public void OnUnitClicked(CarUnitKindData unitKind, bool canLevelUp)
    {
        ArgumentNullException.ThrowIfNull(unitKind);
        if (_viewManager == null || ViewConfigStore.Instance?.CarUnitPopup.Asset is not { } config)
        {
            return;
        }

        var allCars = AllCars;
        var unit = _player?.CurrentCar?.GetUnit(unitKind);
        _viewManager.Show<CarUnitView>(config, v =>
        {
            v.Kind = unitKind;
            v.AllCars = allCars;
            v.SetUnit(unit);
        });
    }

    protected override void Awake()
    {
        _viewManager = SceneObject.GetComponentInParent<UIViewManager>();
        _backButton?.OnClick.AddListener(OnBackButtonClicked);
        _upButton?.OnClick.AddListener(OnUpButtonClicked);
    }

    protected override void Start()
    {
        var car = _player?.CurrentCar;
        foreach (var widget in _unitWidgets)
        {
            widget.SetUnitData(car != null && widget.Kind is { } kind ? car.GetUnit(kind) : null);
            widget.OnClick += OnUnitClicked;
        }

        RefreshCar();
        if (_listener != null)
        {
            _subs += _listener.Subscribe<CarUnitLeveledUpGameEvent>(_ => RefreshCar());
            _subs += _listener.Subscribe<CarUnitPartInstalledGameEvent>(_ => RefreshCar());
            _subs += _listener.Subscribe<ItemsCraftedGameEvent>(_ => RefreshCar());
        }
    }

    protected override void OnDisable()
    {
        foreach (var widget in _unitWidgets)
        {
            widget.OnClick -= OnUnitClicked;
        }

        _subs.Dispose();
        _subs = default;
    }
}
