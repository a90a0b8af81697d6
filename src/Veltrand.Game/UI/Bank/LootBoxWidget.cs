/*
 * Sells one loot box for in-game currency, with no store purchase involved. SetLot fills the texts
 * and pictures and keeps the box and its price; a press then checks the player's balance against
 * that kept price, takes the money and puts one box into the bag. Inject must run before a press
 * can be handled, because the balance, the inventory and the popup all come from the injected
 * services.
 */
using System.Globalization;
using Veltrand.Core.l10n;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Bank;

/// <summary>
/// A loot box of the bank, sold for game currency: bought, it goes into the player's bag, where it is opened at once
/// (the bank shows what it gave). One that cannot be paid for opens the not-enough-currency popup and spends nothing.
/// </summary>
public sealed class LootBoxWidget : Component
{
    [SerializeField]
    private TextElement? _amountText = null;

    [SerializeField]
    private Image? _currencyImage = null;

    [SerializeField]
    private TextElement? _name = null;

    [SerializeField]
    private Image? _boxImage = null;

    [SerializeField]
    private Button? _buyButton = null;

    /// <summary>
    /// Null before SetLot and also when the lot's box reference has no asset; in both cases a press
    /// does nothing.
    /// </summary>
    private LootBoxData? _box;
    private CurrencyAmount _price;
    private MetaPlayer _player = null!;
    private PopupManager _popupManager = null!;

    public LootBoxData? Box => _box;

    [Inject]
    public void Inject(MetaPlayer player, PopupManager popupManager)
    {
        _player = player;
        _popupManager = popupManager;
    }

    public void SetLot(BoxLotData lot)
    {
        ArgumentNullException.ThrowIfNull(lot);
        if (_boxImage != null)
        {
            _boxImage.Sprite = lot.Image;
        }

        if (_name != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_name, lot.Name);
        }

        if (_currencyImage != null)
        {
            _currencyImage.Sprite = lot.Price.Currency.Asset?.Icon ?? string.Empty;
        }

        if (_amountText != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_amountText, "{0}cd", lot.Price.Amount.ToString("N0", CultureInfo.InvariantCulture));
        }

        // Price and box are kept together, so a press charges the amount that was last shown.
        _price = lot.Price;
        _box = lot.LootBox.Asset;
    }

    public void OnBuyButtonClicked()
    {
        // The box is tested first, so the price is not looked at until SetLot has supplied one.
        if (_box is not { } box || _price.Currency.Asset is not { } currency)
        {
            return;
        }

        var amount = _price.Amount;
        // A balance equal to the price is enough: at a price of 500, 499 opens the popup and 500
        // buys.
        if (_player.GetMoney(currency) < amount)
        {
            _popupManager.ShowNoMoneyWarning(amount, currency);
            return;
        }

        // Reached only after both checks above, so money is taken only when there is a box to add
        // and a balance that covers it.
        _player.SpendMoney(amount, currency, "loot_box", amount.ToString(CultureInfo.InvariantCulture));
        _player.Inventory.AddProps(box, 1, PropSettings.Instance?.PlayerBag.Asset);
    }

    protected override void Awake() => _buyButton?.OnClick.AddListener(OnBuyButtonClicked);
}
