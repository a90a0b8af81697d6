/*
 * Keeps one offer button in step with its countdown. SetOffer fills the button and either starts
 * the timer or hides the button; a press opens OfferView with the same entry, and the timer's
 * expiry sends the event and then hides the button. The expired flag ties these paths together:
 * Hide sets it, a successful SetOffer clears it, and presses are ignored while it is set. Inject
 * must come before SetOffer, which reads the current time.
 */
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Core.l10n;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay;
using Veltrand.GamePlay.GameEvents;
using Veltrand.UI.UIBase;
using Timer = Veltrand.UI.UIBase.Timer;

namespace Veltrand.UI.Bank;

/// <summary>
/// The lobby's button of one active offer: its name, car, badges and countdown; a press opens the offer popup. When
/// the countdown ends it reports the expiry once and hides; set up for an offer whose time is over it hides quietly
/// (the lobby refills its buttons on the expiry, so a loud one would loop).
/// </summary>
public sealed class OfferWidget : Component
{
    [SerializeField]
    private Image? _offerImage = null;

    [SerializeField]
    private Image? _doubleMoney = null;

    [SerializeField]
    private Image? _booster = null;

    [SerializeField]
    private TextElement? _offerName = null;

    [SerializeField]
    private Timer? _timer = null;

    [SerializeField]
    private Button? _button = null;

    private UIViewManager _uiViewManager = null!;
    private MetaTimeService _timeService = null!;
    private IGameEventSender _eventSender = null!;
    private OfferInfo? _offer;
    /// <summary>
    /// Starts true, so the button does not react before a running offer has been set.
    /// </summary>
    private bool _isExpired = true;

    public bool IsExpired => _isExpired;

    public OfferInfo? Offer => _offer;

    [Inject]
    public void Inject(UIViewManager uiViewManager, MetaTimeService timeService, IGameEventSender eventSender)
    {
        _uiViewManager = uiViewManager;
        _timeService = timeService;
        _eventSender = eventSender;
    }

    public void SetOffer(OfferInfo entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        _offer = entry;
        // Detached before any early return, so a timer still running for the previous offer cannot
        // report an expiry for a button that is now hidden.
        _timer?.OnExpired.RemoveListener(OnExpired);
        if (entry.Id.Asset is not { } offer)
        {
            Hide();
            return;
        }

        if (_offerName != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_offerName, offer.Name);
        }

        if (_offerImage != null)
        {
            _offerImage.Sprite = offer.CarImage;
        }

        _doubleMoney?.SceneObject.SetActive(offer.DoubleMoney);
        _booster?.SceneObject.SetActive(OfferTiles.StartsWithCard(offer));
        var remaining = OfferTiles.Remaining(entry, offer, _timeService.Time);
        // Exactly zero counts as over. This path hides without sending the expiry event, unlike
        // OnExpired.
        if (remaining <= TimeSpan.Zero)
        {
            Hide();
            return;
        }

        SceneObject.SetActive(true);
        _timer?.SetTimeSpan(remaining, true);
        _timer?.OnExpired.AddListener(OnExpired);
        // Cleared only here, once the offer is known to have time left.
        _isExpired = false;
    }

    public void OnButtonClicked()
    {
        // A missing popup asset also makes the press do nothing.
        if (_isExpired || _offer is not { } entry || ViewConfigStore.Instance?.OfferPopup.Asset is not { } popup)
        {
            return;
        }

        _uiViewManager.Show<OfferView>(popup, v => v.SetOffer(entry));
    }

    public void OnExpired()
    {
        Log.Info("[OfferWidget] OnExpired");
        // Detaching first keeps it to one event for each countdown; SetOffer attaches the listener
        // again.
        _timer?.OnExpired.RemoveListener(OnExpired);
        _eventSender.SendEmptyEvent<OfferExpiredGameEvent>();
        Hide();
    }

    protected override void Awake() => _button?.OnClick.AddListener(OnButtonClicked);

    /// <summary>
    /// The flag and the visibility change together, so a hidden button also reads as expired to
    /// callers of IsExpired.
    /// </summary>
    private void Hide()
    {
        _isExpired = true;
        SceneObject.SetActive(false);
    }
}
