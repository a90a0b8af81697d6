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

    /// <summary>The design-data form; a currency that is not loaded keeps its id rather than becoming none.</summary>
    public readonly CurrencyAmount ToCurrencyAmount() => new() { Currency = Currency, Amount = Amount };
}
