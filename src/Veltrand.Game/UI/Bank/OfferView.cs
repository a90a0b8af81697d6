/*
 * Presents one offer in a popup, starts its store purchase and closes the popup on purchase or
 * expiry. SetOffer resolves the offer, fills the view, starts the countdown and reports an
 * impression; it needs the services from Inject. The stored offer is shared state: the buy button,
 * the price text and the purchase subscriptions all take the store id from it. The subscriptions
 * live from OnEnable to OnDisable, while the expiry listener is attached by SetOffer and detached
 * when it fires.
 */
using System.Globalization;
using Veltrand.Analytics;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Core.l10n;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;
using Veltrand.UI.UIBase;
using Timer = Veltrand.UI.UIBase.Timer;

namespace Veltrand.UI.Bank;

/// <summary>
/// The offer popup: one offer large with its pictures, two reward tiles, price and countdown. Closes itself when
/// its offer is bought or its time runs out; a purchase of anything else leaves it open.
/// </summary>
public sealed class OfferView : BehaviourView
{
    [SerializeField]
    private ClosableView? _thisView = null;

    [SerializeField]
    private TextElement? _title = null;

    [SerializeField]
    private Image? _carImage = null;

    [SerializeField]
    private Image? _girlImage = null;

    [SerializeField]
    private OfferRewardWidget? _firstPropWidget = null;

    [SerializeField]
    private OfferRewardWidget? _secondPropWidget = null;

    [SerializeField]
    private TextElement? _priceText = null;

    [SerializeField]
    private Timer? _timer = null;

    [SerializeField]
    private Button? _buyButton = null;

    private Subscriptions _subs;
    /// <summary>
    /// Stays null until SetOffer resolves an entry; a later entry without an asset leaves the
    /// previous offer in place.
    /// </summary>
    private GameOfferData? _offer;
    private MetaPlayer _player = null!;
    private IGameEventSender _eventSender = null!;
    private MetaTimeService _timeService = null!;
    private KyIapManager _iap = null!;
    private IGameEventListener _eventListener = null!;

    public GameOfferData? Offer => _offer;

    [Inject]
    public void Inject(MetaPlayer player, IGameEventSender eventSender, MetaTimeService timeService, KyIapManager iap, IGameEventListener eventListener)
    {
        _player = player;
        _eventSender = eventSender;
        _timeService = timeService;
        _iap = iap;
        _eventListener = eventListener;
    }

    public void SetOffer(OfferInfo entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        Log.Info("Time: [OfferWidget] SetOffer");
        if (entry.Id.Asset is not { } offer)
        {
            Log.Error("[OfferWidget] the offer entry names no offer");
            return;
        }

        // Must precede WritePrice, which reads the store id from this field.
        _offer = offer;
        if (_title != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_title, offer.Name);
        }

        WritePrice();
        if (_carImage != null)
        {
            _carImage.Sprite = offer.CarImage;
        }

        if (_girlImage != null)
        {
            _girlImage.Sprite = offer.Girl;
        }

        SetTile(_firstPropWidget, offer, 0);
        SetTile(_secondPropWidget, offer, 1);
        var now = _timeService.Time;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Time: [OfferWidget] SetOffer - SetTimeSpan({0} + {1} - {2})", entry.ActivationTime, offer.Duration, now));
        // Removed before it is added again, so repeated SetOffer calls leave one listener and one
        // expiry gives one event.
        _timer?.OnExpired.RemoveListener(OnExpired);
        // Time left is activation plus duration minus now: activated at 10:00 for two hours and
        // opened at 11:30, the countdown starts at 30 minutes.
        _timer?.SetTimeSpan(OfferTiles.Remaining(entry, offer, now), true);
        _timer?.OnExpired.AddListener(OnExpired);
        // Sent on each SetOffer call that resolves an offer, so refilling the popup counts as
        // another impression.
        _eventSender.SendEvent<OfferImpressionEvent>(e =>
        {
            e.Placement = "common";
            e.PlacementId = offer.StoreId;
        });
    }

    public void OnBuyButtonClicked()
    {
        if (_offer is not { } offer)
        {
            return;
        }

        // Set before the purchase starts, so that whatever reads the context during it finds this
        // offer.
        _player.LastAnalyticsContext = new AnalyticsContext("offer", offer.StoreId);

        // A store that is not ready only logs: the popup stays for another try.
        BankPurchase.Start(_iap, offer.StoreId);
    }

    public void OnExpired()
    {
        // Detached first, so a further expiry of the timer does not send the event or close the
        // view a second time.
        _timer?.OnExpired.RemoveListener(OnExpired);
        _eventSender.SendEmptyEvent<OfferExpiredGameEvent>();
        _thisView?.Close();
    }

    protected override void Awake() => _buyButton?.OnClick.AddListener(OnBuyButtonClicked);

    // Its own offer bought, the popup closes; anything else bought leaves it open.
    protected override void OnEnable() => _subs = BankPurchase.Listen(_eventListener, () => _offer?.StoreId, WritePrice, () => _thisView?.Close());

    protected override void OnDisable()
    {
        // The subscriptions made in OnEnable end here; the next enabling makes new ones.
        _subs.Dispose();
        _subs = default;
    }

    /// <summary>
    /// Fill both writes the tile and decides whether it is shown. For a double-money offer with one
    /// currency entry, tile 0 gets the picture, with count 0 so that no amount appears, and tile 1
    /// gets the currency amount; with no entries tile 1 is hidden. Car cards use the booster look.
    /// For a null tile the arguments are not evaluated, so the lambdas run only with a real one.
    /// </summary>
    private static void SetTile(OfferRewardWidget? tile, GameOfferData offer, int index) =>
        tile?.SceneObject.SetActive(OfferTiles.Fill(
            offer,
            index,
            picture => tile.SetItem(picture, 0),
            (currency, count) => tile.SetCurrencyAmount(currency, count, false),
            (prop, count) => tile.SetPropData(prop, count, prop is CarCardData)));

    private void WritePrice() => BankPurchase.WritePrice(_priceText, _iap, _offer?.StoreId);
}
