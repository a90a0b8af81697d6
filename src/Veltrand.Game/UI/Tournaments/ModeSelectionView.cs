using Veltrand.Core;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay.Data.So;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Tournaments;

/// <summary>
/// The mode popup between the lobby's play button and a race: a quick race goes to the garage ready to start, the
/// tournaments (from their unlock level) to the tournament list. A choice proceeds at once; the next button goes on
/// with the last choice. Built fresh on each opening.
/// </summary>
public sealed class ModeSelectionView : BehaviourView, IBackButtonHandler
{
    public enum RaceMode
    {
        /// <summary>A quick race.</summary>
        Free = 0,
        Tournament = 1,
    }

    [SerializeField]
    private RaceModeWidget[] _modeWidgets = [];

    [SerializeField]
    private UiLevelLock? _tournamentButton = null;

    [SerializeField]
    private Button? _nextButton = null;

    /// <summary>Back for a pointer.</summary>
    [SerializeField]
    private Button? _closeButton = null;

    private RaceMode _raceMode = RaceMode.Free;
    private UIViewManager? _viewManager;

    [Inject]
    public void Inject(UIViewManager viewManager) => _viewManager = viewManager;

    /// <summary>The mode chosen last (a quick race until one is chosen).</summary>
    public RaceMode Mode => _raceMode;

    public IReadOnlyList<RaceModeWidget> ModeWidgets => _modeWidgets;

    /// <summary>Stores <paramref name="mode"/>, lights its widget alone and goes on with it.</summary>
    public void Choose(RaceMode mode)
    {
        _raceMode = mode;
        foreach (var widget in _modeWidgets)
        {
            widget.SetActive(widget.Mode == mode);
        }

        Proceed();
    }

    public void OnBackButtonClicked()
    {
        if (ViewConfigStore.Instance?.LobbyScreen.Asset is { } lobby)
        {
            _viewManager?.Show(lobby);
        }

        // Under the popup the lobby is usually open already: its opening would leave the popup standing.
        HideSelf();
    }

    protected override void Awake()
    {
        _nextButton?.OnClick.AddListener(Proceed);
        _closeButton?.OnClick.AddListener(OnBackButtonClicked);
    }

    protected override void OnEnable()
    {
        foreach (var widget in _modeWidgets)
        {
            widget.OnClick += Choose;
        }
    }

    protected override void Start() => _tournamentButton?.SetLevel(LevelUnlockSettings.Instance?.TournamentLevel ?? 0);

    protected override void OnDisable()
    {
        foreach (var widget in _modeWidgets)
        {
            widget.OnClick -= Choose;
        }
    }

    private void Proceed()
    {
        var store = ViewConfigStore.Instance;
        Log.Info("[ui] Mode chosen: " + _raceMode);
        switch (_raceMode)
        {
            case RaceMode.Free when store?.GarageScreen.Asset is { } garage:
                RaceGarage.Open(_viewManager, garage, null, null);
                break;
            case RaceMode.Tournament when store?.TournamentSelectionScreen.Asset is { } list:
                _viewManager?.Show(list);

                // Over the list (its Back opens this popup) the list is open already: its opening would leave the popup standing.
                HideSelf();
                break;
        }
    }

    private void HideSelf()
    {
        if (GetComponent<UIViewManagerAgent>() is { } agent)
        {
            _viewManager?.Hide(agent.Config);
        }
    }
}
