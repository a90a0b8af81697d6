/*
 * Builds the cards of the tournament list and connects them to the tournament manager and the
 * carousel. Start makes the cards, subscribes to their events and hands them to the scroll;
 * SortTournaments then sets their statuses and gives the scroll the display order. Opening or
 * resuming a card leads to the tournament screen, while buying refreshes that card in place.
 * OnDisable undoes what Start built, so the card collections are filled and emptied together.
 */
using Veltrand.Core;
using Veltrand.Core.Services;
using Veltrand.Core.l10n;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Tournaments;

/// <summary>
/// The tournament list: one card per tournament on a drag carousel, in the tournaments' sorting order. A card opens
/// (activates) or resumes its tournament on the tournament screen, or buys it. Back leads to the mode choice.
/// </summary>
public sealed class TournamentSelectionView : BehaviourView, IBackButtonHandler
{
    [SerializeField]
    private TournamentScroll? _tournamentScroll = null;

    [SerializeField]
    private RectTransform? _tournamentArea = null;

    [SerializeField]
    private SceneTemplate? _tournamentWidgetPrefab = null;

    [SerializeField]
    private Button? _backButton = null;

    /// <summary>
    /// Finds the card for a tournament when its status changes; holds the same widgets as _cards.
    /// </summary>
    private readonly Dictionary<TournamentData, TournamentWidget> _widgets = [];
    private readonly List<TournamentWidget> _cards = [];
    private readonly List<TournamentData> _allTournaments = [];
    private readonly List<TournamentData> _sortedTournaments = [];
    private IPrefabInstanceFactory _factory = null!;
    private TournamentManager _tournamentManager = null!;
    private UIViewManager _uiViewManager = null!;

    /// <summary>The cards, in the manager's order.</summary>
    public IReadOnlyList<TournamentWidget> Widgets => _cards;

    /// <summary>The tournaments in the order the carousel shows them.</summary>
    public IReadOnlyList<TournamentData> SortedTournaments => _sortedTournaments;

    public TournamentScroll? Scroll => _tournamentScroll;

    [Inject]
    public void Inject(IPrefabInstanceFactory factory, TournamentManager tournamentManager, UIViewManager uiViewManager)
    {
        _factory = factory;
        _tournamentManager = tournamentManager;
        _uiViewManager = uiViewManager;
    }

    /// <summary>Back: the mode choice.</summary>
    public void OnBackButtonClicked()
    {
        if (ViewConfigStore.Instance?.ModeSelectionPopup.Asset is { } modes)
        {
            _uiViewManager.Show(modes);
        }
    }

    protected override void Awake() => _backButton?.OnClick.AddListener(OnBackButtonClicked);

    protected override void Start()
    {
        // Without a prefab or an area no card is made, and the carousel is never initialised.
        if (_tournamentWidgetPrefab == null || _tournamentArea == null)
        {
            return;
        }

        foreach (var tournament in _tournamentManager.Tournaments)
        {
            var widget = _factory.Instantiate<TournamentWidget>(_tournamentWidgetPrefab, _tournamentArea.SceneObject);
            LocalizationUtils.Localize(widget.SceneObject);
            widget.SetTournamentData(tournament);
            widget.OnOpened += Open;
            widget.OnResumed += Resume;
            widget.OnBought += Buy;
            _widgets[tournament] = widget;
            _cards.Add(widget);
            _allTournaments.Add(tournament);
        }

        // Init comes before the sort: it gives the scroll the cards and the step width that
        // UpdateTournaments uses to place them.
        _tournamentScroll?.Init(_cards);
        SortTournaments();
    }

    protected override void OnDisable()
    {
        foreach (var widget in _cards)
        {
            // The handlers are detached before the card is destroyed, so it keeps no reference to
            // this view.
            widget.OnOpened -= Open;
            widget.OnResumed -= Resume;
            widget.OnBought -= Buy;
            widget.SceneObject.Destroy();
        }

        _widgets.Clear();
        _cards.Clear();
        _allTournaments.Clear();
        _sortedTournaments.Clear();
    }

    private void SortTournaments()
    {
        foreach (var tournament in _allTournaments)
        {
            _widgets[tournament].SetStatus(_tournamentManager.CheckStatus(tournament));
        }

        _sortedTournaments.Clear();
        // OrderBy is stable, so equal orders keep the manager's order: orders 2, 1, 1 show the
        // second tournament, then the third, then the first.
        _sortedTournaments.AddRange(_allTournaments.OrderBy(t => t.SortingOrder));
        _tournamentScroll?.UpdateTournaments(_sortedTournaments);
    }

    private void Open(TournamentData tournament)
    {
        // Activation comes first and happens even if no tournament screen is configured; Resume
        // then only looks up the record and shows it.
        _tournamentManager.ActivateTournament(tournament);
        Resume(tournament);
    }

    private void Resume(TournamentData tournament)
    {
        if (ViewConfigStore.Instance?.TournamentScreen.Asset is { } screen)
        {
            var info = _tournamentManager.GetTournamentInfo(tournament);
            // The record is set on the view by the callback; left null, TournamentView would take
            // the active tournament instead.
            _uiViewManager.Show<TournamentView>(screen, v => v.Tournament = info);
        }
    }

    private void Buy(TournamentData tournament)
    {
        _tournamentManager.BuyTournament(tournament);
        if (_widgets.TryGetValue(tournament, out var widget))
        {
            // The status is asked again rather than assumed, so the card follows the manager
            // whatever the purchase did. No new sort is needed, as the order depends on
            // SortingOrder alone.
            widget.SetStatus(_tournamentManager.CheckStatus(tournament));
        }
    }
}
