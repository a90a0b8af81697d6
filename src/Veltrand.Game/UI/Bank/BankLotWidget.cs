namespace Veltrand.UI.Bank;

/// <summary>A soft-currency pack on the bank's Money tab.</summary>
public sealed class BankLotWidget : CurrencyPackWidget;
