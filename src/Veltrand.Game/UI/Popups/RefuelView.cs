/*
 * Drives the fuel popup from enabling to closing, with Refresh as the one place where amounts,
 * price and buttons are worked out. Awake wires what lasts for the component's life, while
 * OnEnable picks the advert lot, subscribes to fuel changes and refreshes, and OnDisable undoes
 * the subscriptions. Refresh stores the fuel held and the price of the rest, and the purchase
 * handler uses those stored values. Inject has to come before OnEnable, which sets up nothing
 * without a player.
 */
using System.Globalization;
using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Core.l10n;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Popups;

/// <summary>
/// The fuel popup: the fuel held against the refill level and the time to a full tank, and three ways to fill it:
/// pay for the missing share, a rewarded advert for the fuel lot, or the daily free refuel. Built on each opening.
/// </summary>
public sealed partial class RefuelView : BehaviourView
{
    public const string Placement = "refuel";

    [SerializeField]
    private ClosableView? _thisView = null;

    [SerializeField]
    private PaymentButton? _buyButton = null;

    [SerializeField]
    private Button? _freeButton = null;

    [SerializeField]
    private FreeRefuelButton? _freeRefuelButton = null;

    [SerializeField]
    private TextElement? _fuelAmount = null;

    [SerializeField]
    private TextElement? _adFuelAmount = null;

    [SerializeField]
    private UIBase.Timer? _timer = null;

    [SerializeField]
    private UIBase.Timer? _adsTimer = null;

    [SerializeField]
    private SceneObject? _adButtonText = null;

    /// <summary>
    /// Fuel held at the last Refresh. The purchase adds the refill level minus this value, so the
    /// fuel bought is the amount that _price was worked out for.
    /// </summary>
    private int _playerFuel;
    private CurrencyAmount _price;
    /// <summary>
    /// Chosen anew by SetUpAdvertLot on each enabling; null means no advert gives fuel, and Refresh
    /// then keeps the advert button hidden.
    /// </summary>
    private AdsLotData? _lot;
    private AdsOfferInfo? _lotOffer;
    private bool _adsCooling;
    private Subscriptions _subs;
    private MetaPlayer? _player;
    private OffersManager? _offers;
    private KyAdsManager? _ads;
    private MetaTimeService? _time;
    private IGameEventListener? _listener;
    private UIViewManager? _viewManager;

    [Inject]
    public void Inject(MetaPlayer player, OffersManager offers, KyAdsManager ads, MetaTimeService time, IGameEventListener listener)
    {
        _player = player;
        _offers = offers;
        _ads = ads;
        _time = time;
        _listener = listener;
    }

    /// <summary>The price of the missing fuel shown now.</summary>
    public CurrencyAmount Price => _price;

    /// <summary>
    /// The price of filling <paramref name="missing"/> of <paramref name="refuelAmount"/> when a full tank costs
    /// <paramref name="fullPrice"/>: the share rounded up, in single precision.
    /// </summary>
    public static int PriceOf(int missing, int refuelAmount, int fullPrice) => (int)MathF.Ceiling((float)missing / refuelAmount * fullPrice);

    protected override void Awake()
    {
        // These listeners are added once and not removed in OnDisable, unlike the buy and free
        // refuel handlers, which are paired with OnEnable.
        _viewManager = SceneObject.GetComponentInParent<UIViewManager>();
        _freeButton?.OnClick.AddListener(OnAdButtonClicked);
        _adsTimer?.OnExpired.AddListener(OnAdsCooldownOver);
    }

    protected override void OnEnable()
    {
        if (_player == null)
        {
            return;
        }

        // Must precede the Refresh at the end of this method, which shows the advert button only
        // if _lot is set.
        SetUpAdvertLot();
        if (_listener != null)
        {
            _subs += _listener.Subscribe<PlayerPropMovedGameEvent>(e =>
            {
                // Other props move too, for instance the currency spent on a purchase; only a
                // change of the fuel asset itself, compared by reference, redraws the popup.
                if (ReferenceEquals(e.Change.Prop, PropSettings.Instance?.Fuel.Asset))
                {
                    Refresh();
                }
            });
        }

        if (_buyButton != null)
        {
            _buyButton.OnClick += OnBuyClicked;
        }

        if (_freeRefuelButton != null)
        {
            _freeRefuelButton.OnClick += OnFreeRefuelClicked;
        }

        Refresh();
    }

    protected override void OnDisable()
    {
        // Cleared so that a timer expiring after the popup is disabled does not enable the advert
        // button.
        _adsCooling = false;
        if (_buyButton != null)
        {
            _buyButton.OnClick -= OnBuyClicked;
        }

        if (_freeRefuelButton != null)
        {
            _freeRefuelButton.OnClick -= OnFreeRefuelClicked;
        }

        // Drops the fuel subscription and starts the next enabling from an empty value; otherwise
        // each reopening would add one more handler beside the old ones.
        _subs.Dispose();
        _subs = default;
    }

    /// <summary>The amounts, the price and which ways to fill are shown, from the fuel held now.</summary>
    public void Refresh()
    {
        var fuel = PropSettings.Instance?.Fuel.Asset;
        var settings = GameSettings.Instance;
        if (_player == null || fuel == null || settings == null)
        {
            return;
        }

        _playerFuel = _player.GetMoney(fuel);
        var refill = settings.RefuelAmount;
        if (_fuelAmount != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_fuelAmount, "{0}cd", string.Format(CultureInfo.InvariantCulture, "{0}/{1}", _playerFuel, refill));
        }

        // Zero or less means a full or overfull tank: all three ways to fill it are hidden, and
        // _price keeps its last value because nothing can be bought.
        var missing = refill - _playerFuel;
        if (missing <= 0)
        {
            _freeButton?.SceneObject.SetActive(false);
            _buyButton?.SceneObject.SetActive(false);
            _freeRefuelButton?.SceneObject.SetActive(false);
        }
        else
        {
            var currency = settings.RefuelPrice.Currency.Asset;
            // PriceOf divides as floats, since an integer division would give 0 for any partly
            // filled tank. With 3 missing of 10 and a full price of 25, the share is 7.5 and the
            // price 8.
            _price = new CurrencyAmount(currency, PriceOf(missing, refill, settings.RefuelPrice.Amount));
            if (_buyButton != null)
            {
                _buyButton.SceneObject.SetActive(true);
                _buyButton.SetPrice(_price, true);
            }

            _freeRefuelButton?.SceneObject.SetActive(true);
            // The button needs both a fuel lot and a loaded video. Whether it can be pressed is
            // decided separately by SetAdButtonInteractable, so it may be visible but disabled
            // during a cooldown.
            _freeButton?.SceneObject.SetActive(_lot != null && _ads is { IsRewardedVideoAvailable: true });
        }

        if (_timer != null)
        {
            // The wait uses the raw value rather than _playerFuel. With a refill level of 10, a
            // raw value of 7 and 60 seconds per unit, it is 180 seconds. Fuel that does not
            // recover gives zero, and so does an overfull tank, through the Max.
            var raw = _player.Inventory.GetPropsRawValue(fuel, fuel.DefaultPlacement);
            var perUnit = fuel.Recoverable.Enabled ? fuel.Recoverable.SecondsPerUnit.GetValue(_player) : 0f;
            var seconds = Math.Max(0.0, (refill - raw) * perUnit);
            _timer.SetTimeSpan(TimeSpan.FromSeconds(seconds), true);
        }
    }

    private void OnBuyClicked(bool canPay)
    {
        var fuel = PropSettings.Instance?.Fuel.Asset;
        var settings = GameSettings.Instance;
        if (_player == null || fuel == null || settings == null || _price.Currency.Asset is not { } currency)
        {
            return;
        }

        // Too little currency leads to the no-money popup with the shown price, and this popup
        // stays open.
        if (!canPay)
        {
            if (_viewManager != null)
            {
                PopupManager.ShowNoMoneyWarning(_viewManager, _price.Amount, currency);
            }

            return;
        }

        // The analytics context is set before each movement: the popup's placement is in force
        // while the currency is spent, the price paid while the fuel is added. Swapping these
        // lines would pair the movements with the wrong context.
        _player.LastAnalyticsContext = new AnalyticsContext(Placement, "Default");
        _player.SpendMoney(_price.Amount, currency, Placement, "Default");
        _player.LastAnalyticsContext = new AnalyticsContext("hard_currency", _price.Amount.ToString(CultureInfo.InvariantCulture));
        // Uses the fuel level stored by Refresh, not a new reading, to match the price just
        // charged.
        _player.AddMoney(settings.RefuelAmount - _playerFuel, fuel, Placement, string.Empty);
        _thisView?.Close();
    }

    // The daily claim fills the tank to the refill level.
    private void OnFreeRefuelClicked(bool isActive)
    {
        var fuel = PropSettings.Instance?.Fuel.Asset;
        var settings = GameSettings.Instance;
        if (!isActive || _player == null || fuel == null || settings == null)
        {
            return;
        }

        // The claim comes before the fuel is read, so any fuel it adds itself is already counted.
        // With a level of 10 and 4 held afterwards, 6 are added; a full tank gets nothing, yet the
        // claim is made and the popup closes.
        _player.ClaimFuelReward();
        var missing = settings.RefuelAmount - _player.GetMoney(fuel);
        if (missing > 0)
        {
            _player.AddMoney(missing, fuel, Placement, "Free");
        }

        _thisView?.Close();
    }
}
