/*
 * Binds one bank lot to its widget and starts the store purchase when the button is pressed.
 * SetLot stores the lot and fills the picture, amount, currency and price; it needs Inject to have
 * run, since it reads the player's double-money state. While the component is enabled, the
 * subscriptions from BankPurchase.Listen can rewrite the price through WritePrice. The price text
 * and the purchase both take their store id from the stored lot.
 */
using System.Globalization;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.l10n;
using Veltrand.CoreGamePlay.Data;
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

namespace Veltrand.UI.Bank;

/// <summary>
/// A currency pack of the bank: picture, amount (doubled while double money is on), currency and store price. Its
/// purchase returns the player to the lobby, where the purchase's congratulation shows.
/// </summary>
public abstract class CurrencyPackWidget : Component
{
    [SerializeField]
    private TextElement? _amountText = null;

    [SerializeField]
    private Image? _currencyImage = null;

    [SerializeField]
    private TextElement? _priceText = null;

    [SerializeField]
    private Image? _lotImage = null;

    [SerializeField]
    private Button? _buyButton = null;

    /// <summary>
    /// Null until SetLot runs; until then a press does nothing and the price is written for a null
    /// store id.
    /// </summary>
    private BankLotData? _lot;
    private Subscriptions _subs;
    private MetaPlayer _player = null!;
    private UIViewManager _uiViewManager = null!;
    private KyIapManager _iap = null!;
    private IGameEventListener _eventListener = null!;

    public BankLotData? Lot => _lot;

    [Inject]
    public void Inject(MetaPlayer player, UIViewManager uiViewManager, KyIapManager iap, IGameEventListener eventListener)
    {
        _player = player;
        _uiViewManager = uiViewManager;
        _iap = iap;
        _eventListener = eventListener;
    }

    public void SetLot(BankLotData lot)
    {
        _lot = lot ?? throw new ArgumentNullException(nameof(lot));
        if (_lotImage != null)
        {
            _lotImage.Sprite = lot.Image;
        }

        // Only the first reward entry is shown. A count of 5000 reads "5,000", or "10,000" with
        // double money; a lot with no entries reads "0" and its currency picture is hidden.
        var first = lot.Reward.Props.Length > 0 ? lot.Reward.Props[0] : null;
        var amount = (first?.Count ?? 0) * (_player.DoubleMoney ? 2 : 1);
        if (_amountText != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_amountText, "{0}cd", amount.ToString("N0", CultureInfo.InvariantCulture));
        }

        CurrencyLook.Apply(_currencyImage, first?.Prop.Asset);
        WritePrice();
    }

    public void OnBuyButtonClicked()
    {
        if (_lot is not { } lot)
        {
            return;
        }

        // Set before the purchase starts, so that whatever reads the context during it finds this
        // lot.
        _player.LastAnalyticsContext = new AnalyticsContext("bank.lot", lot.StoreId);
        BankPurchase.Start(_iap, lot.StoreId);
    }

    protected override void Awake() => _buyButton?.OnClick.AddListener(OnBuyButtonClicked);

    protected override void OnEnable()
    {
        // The store id goes in as a function, so a lot set after enabling is still the one it
        // returns.
        _subs = BankPurchase.Listen(_eventListener, _uiViewManager, () => _lot?.StoreId, WritePrice);
    }

    protected override void OnDisable()
    {
        _subs.Dispose();
        _subs = default;
    }

    private void WritePrice() => BankPurchase.WritePrice(_priceText, _iap, _lot?.StoreId);
}
