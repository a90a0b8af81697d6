/*
 * Shows one tournament and turns its presses into events, leaving opening, resuming and buying to
 * whoever listens. Awake reads the number formats from the template's texts, SetTournamentData
 * then fills what depends on the tournament alone, and SetStatus fills what depends on the
 * player's standing. SetStatus does nothing until a tournament has been set, so the data goes
 * first. During a cool-down the card listens to its timer, whose expiry runs UpdateStatus; that
 * asks the manager for a new status and passes it back through SetStatus. The stored tournament
 * and status are also what the click handlers decide by.
 */
using System.Globalization;
using Veltrand.Core;
using Veltrand.Core.Services;
using Veltrand.Core.l10n;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.UI.UIBase;
using Timer = Veltrand.UI.UIBase.Timer;

namespace Veltrand.UI.Tournaments;

/// <summary>
/// One card of the tournament list: title, picture, needed level and score, progress, and what keeps the tournament
/// shut (a requirement, or the cool-down's countdown). A press resumes the active tournament or opens an available
/// one; the buy button buys one that only waits for its price.
/// </summary>
public sealed class TournamentWidget : Component
{
    [SerializeField]
    private TextElement? _title = null;

    /// <summary>
    /// Given to the level or score text when SetStatus finds that requirement unmet.
    /// </summary>
    [SerializeField]
    private Color _requirementColor = new(0.9f, 0.3f, 0.24f);

    [SerializeField]
    private TextElement? _level = null;

    [SerializeField]
    private TextElement? _score = null;

    [SerializeField]
    private TextElement? _progress = null;

    [SerializeField]
    private Timer? _cooldownTimer = null;

    [SerializeField]
    private TextElement? _requirement = null;

    [SerializeField]
    private Image? _image = null;

    [SerializeField]
    private SceneObject? _locked = null;

    [SerializeField]
    private SceneObject? _arrow = null;

    [SerializeField]
    private Button? _button = null;

    [SerializeField]
    private PaymentButton? _buyButton = null;

    // The template's own texts are the formats of the numbers: looked up once, when the card wakes.
    private string _levelText = "{0}";
    private string _scoreText = "{0}";
    private string _progressText = "{0}%";

    private TournamentData? _tournament;
    private TournamentStatus? _status;
    private TournamentManager _manager = null!;
    private MetaTimeService _time = null!;
    private UIViewManager _viewManager = null!;
    /// <summary>
    /// True only while UpdateStatus is attached to the timer's expiry; SetStatus sets it and
    /// UnbindTimer clears it.
    /// </summary>
    private bool _timerBound;

    public event Action<TournamentData>? OnOpened;

    public event Action<TournamentData>? OnResumed;

    /// <summary>
    /// Raised once the buy button reports that the player can pay; the card itself takes no money
    /// and does not refresh its status.
    /// </summary>
    public event Action<TournamentData>? OnBought;

    public TournamentData? Tournament => _tournament;

    /// <summary>
    /// Null until SetStatus has run with a tournament in place; until then a press on the card does
    /// nothing.
    /// </summary>
    public TournamentStatus? Status => _status;

    /// <summary>
    /// Has to run before SetStatus, which uses the manager at once; the clock is needed only for a
    /// cool-down and the view manager only for the not-enough-money popup.
    /// </summary>
    [Inject]
    public void Inject(TournamentManager manager, MetaTimeService time, UIViewManager viewManager)
    {
        _manager = manager;
        _time = time;
        _viewManager = viewManager;
    }

    public void SetTournamentData(TournamentData tournament)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        _tournament = tournament;
        if (_title != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_title, tournament.Name);
        }

        if (_image != null)
        {
            // An empty image name hides the picture object instead of leaving an empty frame.
            _image.SceneObject.SetActive(tournament.Image.Length > 0);
            _image.Sprite = tournament.Image;
        }

        Format(_level, _levelText, tournament.NeededLevel);
        Format(_score, _scoreText, tournament.NeededScore);
        if (_buyButton != null && !tournament.Price.Currency.IsNull)
        {
            _buyButton.SetPrice(tournament.Price, true);
        }
    }

    public void SetStatus(TournamentStatus status)
    {
        ArgumentNullException.ThrowIfNull(status);
        if (_tournament is not { } tournament)
        {
            return;
        }

        _status = status;
        var info = _manager.GetTournamentInfo(tournament);
        _locked?.SetActive(status.IsLocked);
        // Shown for any lock at first; the cool-down and last branches below hide it again, as
        // they have no requirement to word.
        _requirement?.SceneObject.SetActive(status.IsLocked);
        _arrow?.SetActive(!status.IsLocked);
        if (status.LevelRequired && _level != null)
        {
            _level.Color = _requirementColor;
        }

        if (status.ScoreRequired && _score != null)
        {
            _score.Color = _requirementColor;
        }

        var races = tournament.FastRaces.Count;
        // Without races the share is 0, as dividing by zero would give no usable number. A
        // progress of 1 over 3 races gives 33.3, which "F0" turns into "33".
        var share = races == 0 ? 0f : info.GetProgress() * 100f / races;
        Format(_progress, _progressText, share.ToString("F0", CultureInfo.InvariantCulture));
        _progress?.SceneObject.SetActive(status.Available);
        // A price alone is not enough: while another requirement locks the card the button stays
        // hidden, and it goes away once the tournament is bought.
        _buyButton?.SceneObject.SetActive(status.PaymentRequired && !info.IsBought && !status.IsLocked);
        // The previous listener goes before a new one may be added, so repeated calls during one
        // cool-down leave a single UpdateStatus on the timer.
        UnbindTimer();
        _cooldownTimer?.SceneObject.SetActive(false);
        var strings = UiStrings.Instance ?? new UiStrings();
        var localization = LocalizationManager.Instance;
        // Only the first unmet requirement is worded, in this order. With both level and score
        // missing, both numbers take the requirement colour but the line names the level.
        if (status.LevelRequired)
        {
            Format(_requirement, strings.ReachLevel, tournament.NeededLevel);
        }
        else if (status.ScoreRequired)
        {
            Format(_requirement, strings.NeedScore, tournament.NeededScore);
        }
        else if (status.CategoryRequired)
        {
            Format(_requirement, strings.GetCategory, localization.GetLocalizedString(tournament.Category.Asset?.Title ?? string.Empty));
        }
        else if (status.ModelRequired)
        {
            Format(_requirement, strings.GetModel, localization.GetLocalizedString(tournament.Model.Asset?.Title ?? string.Empty));
        }
        else if (status.TournamentRequired)
        {
            Format(_requirement, strings.WinTournament, localization.GetLocalizedString(tournament.WinAnotherTournament.Asset?.Name ?? string.Empty));
        }
        else if (status.CoolDown)
        {
            _requirement?.SceneObject.SetActive(false);
            if (_cooldownTimer != null)
            {
                _cooldownTimer.SceneObject.SetActive(true);
                // The timer gets the time left, not the end time: ready at 12:00 with the clock at
                // 11:45 gives 15 minutes.
                _cooldownTimer.SetTimeSpan(info.ReadyTime - _time.Time, true);
                _cooldownTimer.OnExpired.AddListener(UpdateStatus);
                _timerBound = true;
            }
        }
        else
        {
            // Locked by a designer's condition alone: the lock says it.
            _requirement?.SceneObject.SetActive(false);
        }
    }

    /// <summary>The status asked again (the cool-down ran out); the expiry is no longer listened to.</summary>
    public void UpdateStatus()
    {
        UnbindTimer();
        if (_tournament != null)
        {
            // Going through SetStatus redraws the whole card and listens to the timer again if the
            // cool-down still holds.
            SetStatus(_manager.CheckStatus(_tournament));
        }
    }

    /// <summary>The card pressed: resume when active, else open when available, else nothing.</summary>
    public void OnCardClicked()
    {
        if (_tournament is not { } tournament || _status is not { } status)
        {
            return;
        }

        // Active is tested first, so a tournament both active and available is resumed rather than
        // opened.
        if (status.Active)
        {
            OnResumed?.Invoke(tournament);
        }
        else if (status.Available)
        {
            OnOpened?.Invoke(tournament);
        }
    }

    /// <summary>The buy button pressed: bought when the player can pay, else the not-enough-money popup.</summary>
    public void OnBuyClicked(bool canPay)
    {
        if (_tournament is not { } tournament)
        {
            return;
        }

        if (canPay)
        {
            OnBought?.Invoke(tournament);
        }
        else if (tournament.Price.Currency.Asset is { } currency)
        {
            PopupManager.ShowNoMoneyWarning(_viewManager, tournament.Price.Amount, currency);
        }
    }

    protected override void Awake()
    {
        // Read before any data is set, since Format writes into these same elements and would
        // replace the template's wording.
        _levelText = TextOf(_level, _levelText);
        _scoreText = TextOf(_score, _scoreText);
        _progressText = TextOf(_progress, _progressText);
        _button?.OnClick.AddListener(OnCardClicked);
        if (_buyButton != null)
        {
            _buyButton.OnClick += OnBuyClicked;
        }
    }

    /// <summary>
    /// A disabled card stops reacting to the expiry; the next SetStatus during a cool-down attaches
    /// it again.
    /// </summary>
    protected override void OnDisable() => UnbindTimer();

    protected override void OnDestroy()
    {
        if (_buyButton != null)
        {
            _buyButton.OnClick -= OnBuyClicked;
        }
    }

    /// <summary>
    /// With a LocalizedText the order is its key, its original text, then the fallback, and the
    /// element's displayed text is not consulted. Without one, the displayed text serves if it is
    /// not empty.
    /// </summary>
    private static string TextOf(TextElement? element, string fallback)
    {
        if (element?.GetComponent<LocalizedText>() is { } localized)
        {
            return localized.Key.Length > 0 ? localized.Key : localized.OrigText.Length > 0 ? localized.OrigText : fallback;
        }

        return element?.Text is { Length: > 0 } text ? text : fallback;
    }

    /// <summary>
    /// A missing element is skipped, so a template may leave out any of these texts. The invariant
    /// culture keeps numbers alike on all devices: 1500 becomes "1500".
    /// </summary>
    private static void Format(TextElement? element, string format, object argument)
    {
        if (element != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(element, format, Convert.ToString(argument, CultureInfo.InvariantCulture) ?? string.Empty);
        }
    }

    /// <summary>
    /// Does nothing when no listener is attached, so it can be called from any state and more than
    /// once.
    /// </summary>
    private void UnbindTimer()
    {
        if (_timerBound)
        {
            _cooldownTimer?.OnExpired.RemoveListener(UpdateStatus);
            _timerBound = false;
        }
    }
}
