using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>An amount of one currency; prices are arrays of these.</summary>
public struct CurrencyAmount
{
    public DataId<CurrencyData> Currency;

    public int Amount;

    public CurrencyAmount(CurrencyData? currency, int amount)
    {
        Currency = currency;
        Amount = amount;
    }

    public override readonly string ToString() => $"{Amount} {Currency.Id}";
}
