/*
 * Shows an offer on the bank's row and sells it through BankPurchase. SetOffer stores the offer
 * and fills title, price, car picture, countdown and both tiles from it; Inject has to come first.
 * While the widget is enabled, store events rewrite the price or, once this offer's product is
 * bought, lead back to the lobby. The stored offer links these paths: the price label, the buy
 * button and the purchase listener read it at the moment they run.
 */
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
/// An offer lot on the bank's Offers tab: title, car, two reward tiles, price and countdown. Its purchase returns the
/// player to the lobby; when its time runs out it reports the expiry and stays on the row.
/// </summary>
public sealed class BankOfferWidget : Component
{
    [SerializeField]
    private TextElement? _title = null;

    [SerializeField]
    private Image? _carImage = null;

    [SerializeField]
    private RewardWidget? _firstPropWidget = null;

    [SerializeField]
    private RewardWidget? _secondPropWidget = null;

    [SerializeField]
    private TextElement? _priceText = null;

    [SerializeField]
    private Timer? _timer = null;

    [SerializeField]
    private Button? _buyButton = null;

    private Subscriptions _subs;
    private GameOfferData? _offer;
    private MetaPlayer _player = null!;
    private UIViewManager _uiViewManager = null!;
    private IGameEventListener _eventListener = null!;
    private KyIapManager _iap = null!;
    private IGameEventSender _eventSender = null!;
    private MetaTimeService _timeService = null!;

    public GameOfferData? Offer => _offer;

    [Inject]
    public void Inject(MetaPlayer player, UIViewManager uiViewManager, IGameEventListener eventListener, KyIapManager iap, IGameEventSender eventSender, MetaTimeService timeService)
    {
        _player = player;
        _uiViewManager = uiViewManager;
        _eventListener = eventListener;
        _iap = iap;
        _eventSender = eventSender;
        _timeService = timeService;
    }

    public void SetOffer(OfferInfo entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (entry.Id.Asset is not { } offer)
        {
            Log.Error("[OfferWidget] the offer entry names no offer");
            return;
        }

        // Stored before WritePrice runs, because that method takes the store id from this field
        // and writes nothing while it is null.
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

        // The listener comes off before the new countdown is set and goes back on after it, so a
        // repeated SetOffer leaves one registration instead of two.
        _timer?.OnExpired.RemoveListener(OnExpired);
        _timer?.SetTimeSpan(OfferTiles.Remaining(entry, offer, _timeService.Time), true);
        _timer?.OnExpired.AddListener(OnExpired);
        // The index picks the reward for the tile, and the result of OfferTiles.Fill decides
        // whether the tile's object is active.
        SetTile(_firstPropWidget, offer, 0);
        SetTile(_secondPropWidget, offer, 1);
    }

    public void OnBuyButtonClicked()
    {
        if (_offer is not { } offer)
        {
            return;
        }

        // Set before the purchase starts, so code that runs during the purchase already finds this
        // offer as the context.
        _player.LastAnalyticsContext = new AnalyticsContext("bank_offer", offer.StoreId);
        BankPurchase.Start(_iap, offer.StoreId);
    }

    public void OnExpired()
    {
        // Unregistered before the event goes out, so a countdown reports its expiry once until
        // SetOffer registers again.
        _timer?.OnExpired.RemoveListener(OnExpired);
        _eventSender.SendEmptyEvent<OfferExpiredGameEvent>();
    }

    protected override void Awake() => _buyButton?.OnClick.AddListener(OnBuyButtonClicked);

    protected override void OnEnable()
    {
        // The store id is passed as a function because the offer may be set or replaced after
        // enabling; while it is null, no purchase matches.
        _subs = BankPurchase.Listen(_eventListener, _uiViewManager, () => _offer?.StoreId, WritePrice);
    }

    protected override void OnDisable()
    {
        // A disabled lot must neither rewrite its label nor open the lobby when a purchase
        // succeeds.
        _subs.Dispose();
        _subs = default;
    }

    // Every prop that is no currency shows as a booster tile here.
    private static void SetTile(RewardWidget? tile, GameOfferData offer, int index) =>
        tile?.SceneObject.SetActive(OfferTiles.Fill(
            offer,
            index,
            picture => tile.SetItem(picture, 0),
            (currency, count) => tile.SetCurrencyAmount(currency, count, false),
            (prop, count) => tile.SetPropData(prop, count, false, true)));

    private void WritePrice() => BankPurchase.WritePrice(_priceText, _iap, _offer?.StoreId);
}
