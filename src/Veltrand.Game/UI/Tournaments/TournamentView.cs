using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.Core.l10n;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.UI.Lobby;
using Veltrand.UI.RaceResult;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Tournaments;

/// <summary>
/// The screen of one tournament: a tile per race in two rows (a retryable race's tile is twice as wide), the last
/// race on the fixed final tile. Opening it chooses the tournament's car once, hides the garage cars and finishes a
/// tournament whose races are all won. Info shows the standings, finish the tournament's results; Back leads to the
/// tournament list.
/// </summary>
public sealed class TournamentView : BehaviourView, IBackButtonHandler
{
    [SerializeField]
    private TextElement? _title = null;

    [SerializeField]
    private RectTransform? _firstRow = null;

    [SerializeField]
    private RectTransform? _secondRow = null;

    /// <summary>Width units of the first row: a race takes one, a retryable race two.</summary>
    [SerializeField]
    private int _widgetCount = 5;

    [SerializeField]
    private SceneTemplate? _smallRaceWidget = null;

    [SerializeField]
    private SceneTemplate? _bigRaceWidget = null;

    [SerializeField]
    private RaceWidget? _finalRaceWidget = null;

    [SerializeField]
    private Button? _backButton = null;

    [SerializeField]
    private Button? _infoButton = null;

    [SerializeField]
    private Button? _finishButton = null;

    private readonly List<RaceWidget> _widgets = [];
    private readonly List<FastRaceData> _races = [];
    private IPrefabInstanceFactory _factory = null!;
    private TournamentManager _tournamentManager = null!;
    private MetaPlayer _player = null!;
    private UIViewManager _uiViewManager = null!;

    /// <summary>The tournament shown; set by the opener, else the active one is taken when the screen starts.</summary>
    public TournamentInfo? Tournament { get; set; }

    /// <summary>The race tiles in race order, the final tile last.</summary>
    public IReadOnlyList<RaceWidget> RaceWidgets => _widgets;

    [Inject]
    public void Inject(IPrefabInstanceFactory factory, TournamentManager tournamentManager, MetaPlayer player, UIViewManager uiViewManager)
    {
        _factory = factory;
        _tournamentManager = tournamentManager;
        _player = player;
        _uiViewManager = uiViewManager;
    }

    /// <summary>Back: the tournament list.</summary>
    public void OnBackButtonClicked()
    {
        if (ViewConfigStore.Instance?.TournamentSelectionScreen.Asset is { } list)
        {
            _uiViewManager.Show(list);
        }
    }

    /// <summary>The standings of the shown tournament.</summary>
    public void OnInfoClicked()
    {
        if (Tournament is { } tournament && ViewConfigStore.Instance?.TournamentProgressPopup.Asset is { } popup)
        {
            _uiViewManager.Show<TournamentProgressView>(popup, v => v.SetTournament(tournament));
        }
    }

    /// <summary>The tournament's results: finished first when it still waits for it.</summary>
    public void OnFinishClicked()
    {
        if (Tournament is not { } tournament)
        {
            return;
        }

        if (tournament.IsReadyToComplete())
        {
            _tournamentManager.FinishTournament(tournament);
        }

        if (ViewConfigStore.Instance?.RaceResultsScreen.Asset is { } results)
        {
            _uiViewManager.Show<RaceResultsView>(results, v =>
            {
                v.IsTournamentResults = true;
                v.SetTournament(tournament);
            });
        }
    }

    protected override void Awake()
    {
        _backButton?.OnClick.AddListener(OnBackButtonClicked);
        _infoButton?.OnClick.AddListener(OnInfoClicked);
        _finishButton?.OnClick.AddListener(OnFinishClicked);
    }

    protected override void Start()
    {
        Tournament ??= _tournamentManager.ActiveTournament;
        if (Tournament is not { } info || info.Id.Asset is not { } tournament)
        {
            // Nothing to show: Back leads to the list.
            Log.Warning("[ui] The tournament screen opened without a tournament");
            _finalRaceWidget?.SceneObject.SetActive(false);
            _finishButton?.SceneObject.SetActive(false);
            return;
        }

        if (_title != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_title, tournament.Name);
        }

        ChooseCar(info, tournament);
        LobbyManager.Instance?.HideCars();
        if (!info.CurrentCarId.IsNull && _player.CurrentCar is { } current && current.CarId.Guid != info.CurrentCarId.Guid)
        {
            _player.ChangeCurrentCar(info.CurrentCarId);
        }

        ShowRaces(info, tournament);
        if (info.IsReadyToComplete())
        {
            _tournamentManager.FinishTournament(info);
        }

        _finishButton?.SceneObject.SetActive(info.GetProgress() >= tournament.FastRaces.Count);
    }

    protected override void OnDisable()
    {
        foreach (var widget in _widgets)
        {
            if (!ReferenceEquals(widget, _finalRaceWidget))
            {
                widget.SceneObject.Destroy();
            }
        }

        _widgets.Clear();
        _races.Clear();
    }

    // The tournament's car, chosen once per record: the required model, else a car of the required category,
    // preferring the current car; none when the player owns no such car.
    private void ChooseCar(TournamentInfo info, TournamentData tournament)
    {
        if (!info.CurrentCarId.IsNull)
        {
            return;
        }

        var current = _player.CurrentCar;
        RovakDesc? chosen;
        if (!tournament.Model.IsNull)
        {
            var model = tournament.Model.Guid;
            chosen = current != null && current.CarId.Guid == model ? current : _player.Cars.FirstOrDefault(c => c.CarId.Guid == model);
        }
        else if (tournament.Category.IsNull || (current != null && IsOf(current, tournament.Category.Guid)))
        {
            chosen = current;
        }
        else
        {
            chosen = _player.Cars.FirstOrDefault(c => IsOf(c, tournament.Category.Guid));
        }

        if (chosen != null)
        {
            info.CurrentCarId = chosen.CarId;
        }
    }

    private static bool IsOf(RovakDesc car, Id128 category) => car.CarId.Asset?.Category.Guid == category;

    private void ShowRaces(TournamentInfo info, TournamentData tournament)
    {
        var progress = info.GetProgress();
        var width = 0;
        _finalRaceWidget?.SceneObject.SetActive(tournament.FastRaces.Count > 0);
        for (var i = 0; i < tournament.FastRaces.Count; i++)
        {
            if (tournament.FastRaces[i].Asset is not { } race)
            {
                continue;
            }

            width += race.Retryable ? 2 : 1;
            RaceWidget? widget;
            if (i == tournament.FastRaces.Count - 1)
            {
                widget = _finalRaceWidget;
            }
            else
            {
                var template = race.Retryable ? _bigRaceWidget : _smallRaceWidget;
                var row = width <= _widgetCount ? _firstRow : _secondRow;
                widget = template == null || row == null ? null : _factory.Instantiate<RaceWidget>(template, row.SceneObject);
                if (widget != null)
                {
                    LocalizationUtils.Localize(widget.SceneObject);
                }
            }

            if (widget == null)
            {
                continue;
            }

            _widgets.Add(widget);
            _races.Add(race);
            widget.SetRaceData(info, race, i + 1);
            if (i < progress)
            {
                widget.SetStatus(race.Retryable ? TournamentRaceStatus.Retryable : TournamentRaceStatus.Completed);
                widget.SetRaceAvailability(race.Retryable);
            }
            else if (i == progress)
            {
                widget.SetStatus(TournamentRaceStatus.Current);
                widget.SetRaceAvailability(true);
            }
            else
            {
                widget.SetStatus(TournamentRaceStatus.Locked);
                widget.SetRaceAvailability(false);
            }
        }
    }
}
