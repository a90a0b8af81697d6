using System.Globalization;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.Services;

public sealed partial class CarUnitManager
{
    private void CheckArguments(RovakDesc car, CarUnitData unit, CurrencyData priceCurrency)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(unit);
        ArgumentNullException.ThrowIfNull(priceCurrency);
        if (unit.Desc.Level < 0 || unit.Desc.Level >= unit.Levels.Length)
        {
            throw new ArgumentException($"unit '{unit.Name}' has no level {unit.Desc.Level}", nameof(unit));
        }

        if (!_player.OwnsCar(car))
        {
            throw new InvalidOperationException(Tag + "Car is not owned by player: " + (car.CarId.Asset?.Name ?? car.CarId.Id));
        }
    }

    /// <summary>
    /// What a payment in <paramref name="currency"/> will take: nothing for an empty list, else the first entry in
    /// that currency (halved where discounted); null when no entry is in that currency.
    /// </summary>
    private static int? AmountToPay(CurrencyAmount[] prices, CurrencyData currency, bool discounted)
    {
        if (prices.Length == 0)
        {
            return 0;
        }

        foreach (var price in prices)
        {
            if (price.Currency.Guid == currency.Guid)
            {
                return discounted ? MetaPlayer.GetDiscountedPrice(price).Amount : price.Amount;
            }
        }

        return null;
    }

    // Tested against the amount that will be paid, so a discounted price the player can pay is never refused.
    private bool CanPay(CurrencyAmount[] prices, CurrencyData currency, bool discounted) =>
        AmountToPay(prices, currency, discounted) is { } amount && amount <= _player.GetMoney(currency);

    /// <returns>The amount paid; a price of 0 moves nothing.</returns>
    private int Pay(CurrencyAmount[] prices, CurrencyData currency, bool discounted)
    {
        var amount = AmountToPay(prices, currency, discounted) ?? throw new InvalidOperationException(Tag + "Not enough money: '" + currency.Name + "'");
        if (amount <= 0)
        {
            return 0;
        }

        _player.SpendMoney(amount, currency, "car_unit", amount.ToString(CultureInfo.InvariantCulture));
        return amount;
    }

    private static int PartIndex(CarUnitData unit, CarUnitPartData part)
    {
        var parts = unit.CurrentLevelInfo.Parts ?? [];
        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i].Item.Guid == part.Guid)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The car's unique copy of <paramref name="unit"/>, made in its place in the car's puppet when it is still the shared asset.</summary>
    private static CarUnitData MakeUnique(RovakDesc car, CarUnitData unit)
    {
        var copy = car.Inventory.MakeUniqueItem(unit, Puppet) as CarUnitData
            ?? throw new InvalidOperationException(Tag + $"no unique copy of '{unit.Name}' could be made");

        // Authored flags of another length than the level's parts would not index; the level's own are made then.
        copy.CurrentLevel = copy.Desc.Level;
        return copy;
    }
}
