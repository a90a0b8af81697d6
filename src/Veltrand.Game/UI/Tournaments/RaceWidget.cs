/*
 * Shows one race of a tournament and opens its start screen when pressed. SetRaceData stores the
 * tournament, race and number that the other methods work from, so it has to run before SetStatus
 * can count retries and before a press can open anything. SetStatus picks the overlays and pips,
 * while SetRaceAvailability decides separately whether the button reacts. Inject must come first,
 * as the clock and view manager are used without a null check.
 */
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
/// One race of the tournament screen: its title, number and picture, and its standing: won (a check), locked (a lock),
/// or won and replayable with its retries as pips. A press opens the race start screen for it.
/// </summary>
public sealed class RaceWidget : Component
{
    [SerializeField]
    private Button? _button = null;

    [SerializeField]
    private TextElement? _raceTitle = null;

    [SerializeField]
    private TextElement? _raceNumber = null;

    [SerializeField]
    private Image? _tournamentImage = null;

    [SerializeField]
    private SceneObject? _check = null;

    [SerializeField]
    private SceneObject? _lock = null;

    [SerializeField]
    private SceneObject? _fader = null;

    [SerializeField]
    private SceneObject? _completeFader = null;

    [SerializeField]
    private SceneObject? _completeLabel = null;

    [SerializeField]
    private SceneObject? _retryArea = null;

    [SerializeField]
    private Graphic[] _retries = [];

    [SerializeField]
    private Color _activeRetry = new(0.95f, 0.77f, 0.06f);

    [SerializeField]
    private Color _inactiveRetry = new(0.3f, 0.3f, 0.3f);

    private TournamentInfo? _tournament;
    private FastRaceData? _race;
    private int _number;
    private UIViewManager _uiViewManager = null!;
    private MetaTimeService _time = null!;

    /// <summary>
    /// Starts as Locked, but the lock and fader objects are not touched until SetStatus runs.
    /// </summary>
    public TournamentRaceStatus Status { get; private set; } = TournamentRaceStatus.Locked;

    public FastRaceData? Race => _race;

    /// <summary>The race's 1-based place in its tournament.</summary>
    public int Number => _number;

    public Button? Button => _button;

    /// <summary>How many retry pips are lit.</summary>
    public int LitRetries { get; private set; }

    [Inject]
    public void Inject(UIViewManager uiViewManager, MetaTimeService time)
    {
        _uiViewManager = uiViewManager;
        _time = time;
    }

    public void SetRaceData(TournamentInfo tournament, FastRaceData race, int number)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        ArgumentNullException.ThrowIfNull(race);
        _tournament = tournament;
        _race = race;
        _number = number;
        if (_raceTitle != null)
        {
            var name = LocalizationManager.Instance.GetLocalizedString(tournament.Id.Asset?.Name ?? string.Empty);
            // The title joins the tournament's localized name and the number: race 3 gives the
            // name followed by " 3".
            LocalizationUtils.SetLocalizedKeyOrOrigText(_raceTitle, "{0}cd", name + " " + number.ToString(CultureInfo.InvariantCulture));
        }

        if (_raceNumber != null)
        {
            // Padded to two digits: 3 is written as "03", 12 as "12".
            LocalizationUtils.SetLocalizedKeyOrOrigText(_raceNumber, "{0}cd", number.ToString("00", CultureInfo.InvariantCulture));
        }

        if (_tournamentImage != null)
        {
            _tournamentImage.Sprite = race.Image;
        }
    }

    /// <summary>
    /// Every overlay is set on each call, so a widget can go from one status to another without
    /// leftovers. A status other than the three tested here hides them all.
    /// </summary>
    public void SetStatus(TournamentRaceStatus status)
    {
        Status = status;
        var completed = status == TournamentRaceStatus.Completed;
        var locked = status == TournamentRaceStatus.Locked;
        var retryable = status == TournamentRaceStatus.Retryable;
        _check?.SetActive(completed);
        _completeFader?.SetActive(completed);
        _completeLabel?.SetActive(completed);
        _lock?.SetActive(locked);
        _fader?.SetActive(locked);
        _retryArea?.SetActive(retryable);
        // Reset before the early return, so a race that leaves the retryable status no longer
        // reports lit pips.
        LitRetries = 0;
        if (!retryable || _tournament == null || _race == null)
        {
            return;
        }

        // The ! relies on createIfMissing: a race without a record yet gets one instead of null.
        // The counter is taken at the meta clock's current time and is not refreshed until the
        // next SetStatus.
        LitRetries = _tournament.GetFastRaceInfo(_race, createIfMissing: true)!.GetRetryCounter(_time.Time);
        for (var i = 0; i < _retries.Length; i++)
        {
            // With three pips and a counter of 2, pips 0 and 1 get the active colour and pip 2 the
            // inactive one. A counter above the number of pips lights them all, and LitRetries
            // keeps the full count.
            _retries[i].Color = i < LitRetries ? _activeRetry : _inactiveRetry;
        }
    }

    /// <summary>Whether the tile can be pressed.</summary>
    public void SetRaceAvailability(bool isAvailable)
    {
        // Changes only the button; Status and the overlays stay as they are, so the caller keeps
        // the two in step.
        if (_button != null)
        {
            _button.Interactable = isAvailable;
        }
    }

    /// <summary>The race start screen, for this race.</summary>
    public void OnClicked()
    {
        if (_tournament is { } tournament && _race is { } race && ViewConfigStore.Instance?.StartEpisodeRaceScreen.Asset is { } start)
        {
            // Copied to a local so that the callback carries the number from the moment of the
            // press, as tournament and race do, even if SetRaceData runs again before it.
            var number = _number;
            _uiViewManager.Show<StartRaceView>(start, v => v.SetRaceInfo(tournament, race, number));
        }
    }

    protected override void Awake() => _button?.OnClick.AddListener(OnClicked);
}
