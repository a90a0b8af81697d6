using Veltrand.Core.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay;

/// <summary>The stored form of a <see cref="CurrencyAmount"/>.</summary>
public struct CurrencyAmountSerial
{
    public DataId<CurrencyData> Currency;

    public int Amount;

    public static CurrencyAmountSerial FromCurrencyAmount(CurrencyAmount amount) =>
        new() { Currency = amount.Currency, Amount = amount.Amount };

    public readonly CurrencyAmount ToCurrencyAmount() => new(Currency.Asset, Amount);
}
