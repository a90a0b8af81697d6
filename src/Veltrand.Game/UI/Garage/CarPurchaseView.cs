using Veltrand.Core;
using Veltrand.Core.l10n;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Garage;

/// <summary>
/// Getting a car from its store lot (lot mode) or raising an owned car's level with its cards (car-level mode): the
/// car's name and picture, the cards asked for, and a price button, or a get button when nothing is charged.
/// </summary>
public sealed class CarPurchaseView : BehaviourView
{
    [SerializeField]
    private ClosableView? _thisView = null;

    [SerializeField]
    private TextElement? _carName = null;

    [SerializeField]
    private TextElement? _cardCount = null;

    [SerializeField]
    private PaymentButton? _buyButton = null;

    [SerializeField]
    private Button? _getButton = null;

    [SerializeField]
    private Image? _carIcon = null;

    [SerializeField]
    private Button? _closeButton = null;

    private StoreLotData? _lot;
    private RovakDesc? _carDesc;
    private CurrencyAmount _price;
    private MetaPlayer? _player;
    private StoreService? _store;
    private CarUnitManager? _units;
    private UIViewManager? _viewManager;

    [Inject]
    public void Inject(MetaPlayer player, StoreService store, CarUnitManager units)
    {
        _player = player;
        _store = store;
        _units = units;
    }

    /// <summary>The price on the buy button (none while it is hidden).</summary>
    public CurrencyAmount Price => _price;

    /// <summary>The cards the lot or the level-up asks for, with the player's count.</summary>
    public CarCardItem Cards { get; private set; }

    /// <summary>Lot mode: the lot's car for its price, or for nothing by the get button.</summary>
    public void SetLot(StoreLotData lot)
    {
        ArgumentNullException.ThrowIfNull(lot);
        _lot = lot;
        _carDesc = null;
        ShowCar(lot.Reward.CarTemplates is { Length: > 0 } templates ? templates[0].Car.Asset : null);
        Cards = _player != null ? CarCardItem.OfLot(lot, _player) : CarCardItem.None;
        ShowCards();
        var currency = lot.Price.Currency.Asset ?? PropSettings.Instance?.SoftCurrency.Asset;
        ShowPrice(lot.Price.Amount > 0 ? new CurrencyAmount(currency, lot.Price.Amount) : null);
    }

    /// <summary>Car-level mode: the next level of the car's car-level unit, at the price the level-up will charge.</summary>
    public void SetCar(RovakDesc car)
    {
        ArgumentNullException.ThrowIfNull(car);
        _carDesc = car;
        _lot = null;
        ShowCar(car.CarId.Asset);
        var unit = CarCardItem.CarLevelUnit(car);
        Cards = _player != null ? CarCardItem.OfLevelUp(unit, _player) : CarCardItem.None;
        ShowCards();

        // The level-up charges half the listed price, so the button shows and checks that.
        var prices = unit?.GetPricesToLevelUp() ?? [];
        ShowPrice(prices.Length > 0 ? MetaPlayer.GetDiscountedPrice(prices[0]) : null);
    }

    protected override void Awake()
    {
        _viewManager = SceneObject.GetComponentInParent<UIViewManager>();
        _getButton?.OnClick.AddListener(OnGetClicked);
        if (_closeButton != null && _thisView != null && !ReferenceEquals(_thisView.CloseButton, _closeButton))
        {
            _closeButton.OnClick.AddListener(_thisView.Close);
        }
    }

    protected override void OnDisable()
    {
        if (_buyButton != null)
        {
            _buyButton.OnClick -= OnBuyClicked;
        }
    }

    private void ShowCar(CarData? car)
    {
        if (_carName != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_carName, car?.Title ?? string.Empty);
        }

        if (_carIcon != null)
        {
            _carIcon.Sprite = car?.FullImage ?? string.Empty;
        }
    }

    private void ShowCards()
    {
        if (_cardCount != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_cardCount, "{0}cd", Cards.CountText);
        }
    }

    // A price shows the buy button; none shows the get button instead.
    private void ShowPrice(CurrencyAmount? price)
    {
        _price = price ?? default;
        _getButton?.SceneObject.SetActive(price == null);
        if (_buyButton == null)
        {
            return;
        }

        _buyButton.OnClick -= OnBuyClicked;
        _buyButton.SceneObject.SetActive(price != null);
        if (price is { } shown)
        {
            _buyButton.SetPrice(shown, true);
            _buyButton.OnClick += OnBuyClicked;
        }
    }

    private void OnBuyClicked(bool canPay)
    {
        if (!canPay)
        {
            if (_viewManager != null && _price.Currency.Asset is { } currency)
            {
                PopupManager.ShowNoMoneyWarning(_viewManager, _price.Amount, currency);
            }

            return;
        }

        if (_lot != null)
        {
            _store?.BuyLot(_lot);
        }
        else if (_price.Currency.Asset is { } currency)
        {
            LevelUp(currency);
        }

        _thisView?.Close();
    }

    private void OnGetClicked()
    {
        if (_lot != null)
        {
            _store?.BuyLot(_lot);
        }
        else if (PropSettings.Instance?.SoftCurrency.Asset is { } soft)
        {
            LevelUp(soft);
        }

        _thisView?.Close();
    }

    private void LevelUp(CurrencyData currency)
    {
        if (_carDesc == null || _units == null || CarCardItem.CarLevelUnit(_carDesc) is not { } unit)
        {
            return;
        }

        // The popup may outlive what made the level-up possible (cards spent elsewhere): refuse in the log, not by throwing.
        if (!_units.CanLevelUpCarUnit(_carDesc, unit, currency, out var reason))
        {
            Log.Warning("[gameui] car level-up refused: " + reason);
            return;
        }

        _units.LevelUpCarUnit(_carDesc, unit, currency);
    }
}
