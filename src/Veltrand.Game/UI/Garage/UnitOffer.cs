using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Garage;

/// <summary>
/// The one purchase a unit popup offers on its buy button: the unit's level-up at half its listed price, or its
/// quality-up recipe as charged. Clearing the offer ends a recipe lookup still running, so a late answer never
/// reaches a popup that moved on or closed. Main thread only.
/// </summary>
public sealed class UnitOffer : IDisposable
{
    private readonly QualityUpLookup _lookup = new();
    private readonly PaymentButton? _button;
    private bool _levelUp;

    public UnitOffer(PaymentButton? button) => _button = button;

    /// <summary>The price on the buy button while it shows.</summary>
    public CurrencyAmount Price { get; private set; }

    /// <summary>The quality-up recipe offered, once its lookup has answered.</summary>
    public ItemCraftData? Craft { get; private set; }

    /// <summary>Nothing on offer: the buy button hidden, a lookup under way ended.</summary>
    public void Clear()
    {
        _lookup.Cancel();
        Craft = null;
        _levelUp = false;
        _button?.SceneObject.SetActive(false);
    }

    /// <summary>Offers the level-up whose listed price is <paramref name="listed"/>, at half of it.</summary>
    public void OfferLevelUp(CurrencyAmount listed)
    {
        _levelUp = true;
        Show(MetaPlayer.GetDiscountedPrice(listed));
    }

    /// <summary>Looks the unit's quality-up recipe up and offers it when the player and the car can craft it.</summary>
    public async Task OfferQualityUpAsync(ItemCraftService crafts, RovakDesc car, CarUnitData unit)
    {
        var craft = await _lookup.FindAsync(crafts, car, unit);
        if (craft == null)
        {
            return;
        }

        Craft = craft;
        Show(QualityUpLookup.PriceOf(craft) ?? new CurrencyAmount(PropSettings.Instance?.SoftCurrency.Asset, 0));
    }

    /// <summary>
    /// A press of the buy button: the no-money popup when the player cannot pay, else the level-up or the craft, once.
    /// </summary>
    /// <returns>Whether something was bought; <paramref name="quality"/> tells a quality-up from a level-up.</returns>
    public bool Buy(bool canPay, UIViewManager? viewManager, CarUnitManager units, ItemCraftService crafts, RovakDesc car, CarUnitData unit, out bool quality)
    {
        ArgumentNullException.ThrowIfNull(units);
        ArgumentNullException.ThrowIfNull(crafts);
        quality = !_levelUp;
        if (!_levelUp && Craft == null)
        {
            return false;
        }

        if (!canPay)
        {
            if (viewManager != null && Price.Currency.Asset is { } currency)
            {
                PopupManager.ShowNoMoneyWarning(viewManager, Price.Amount, currency);
            }

            return false;
        }

        // One purchase per offer: the popup offers the next one when the congratulation closes.
        var craft = Craft;
        Clear();
        if (craft != null && quality)
        {
            crafts.CraftItem(craft, car, needOutputSlotFree: false);
        }
        else
        {
            units.LevelUpCarUnit(car, unit, PropSettings.Instance!.SoftCurrency.Asset!);
        }

        return true;
    }

    public void Dispose() => _lookup.Dispose();

    private void Show(CurrencyAmount price)
    {
        Price = price;
        if (_button != null)
        {
            _button.SceneObject.SetActive(true);
            _button.SetPrice(price, true);
        }
    }
}
