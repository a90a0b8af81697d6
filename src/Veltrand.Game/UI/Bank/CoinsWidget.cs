namespace Veltrand.UI.Bank;

/// <summary>A hard-currency pack on the bank's Coins tab.</summary>
public sealed class CoinsWidget : CurrencyPackWidget;
