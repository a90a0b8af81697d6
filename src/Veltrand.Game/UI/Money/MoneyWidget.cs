using System.Globalization;
using System.Numerics;
using Veltrand.Core.l10n;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;

namespace Veltrand.UI.Money;

/// <summary>One currency of the money panel: its icon, the amount held (with the player's maximum, if any) and a plus button.</summary>
public sealed class MoneyWidget : Component
{
    [SerializeField]
    private Image? _currencyIcon = null;

    [SerializeField]
    private TextElement? _amountText = null;

    [SerializeField]
    private Button? _plusButton = null;

    private CurrencyData? _currency;
    private MetaPlayer? _player;

    /// <summary>Raised by a plus press with the widget's currency.</summary>
    public event Action<CurrencyData>? OnPlusClicked;

    public CurrencyData? Currency => _currency;

    public void SetCurrency(CurrencyData currency, MetaPlayer player)
    {
        _currency = currency;
        _player = player;
        if (_currencyIcon != null)
        {
            _currencyIcon.Sprite = currency.Icon;
            _currencyIcon.Color = ToColor(currency.Color);
        }
    }

    public void SetCount(int amount)
    {
        if (_amountText == null)
        {
            return;
        }

        var text = amount.ToString("N0", CultureInfo.InvariantCulture);
        if (_currency != null && _player != null && _currency.GetMaxValue(_player) is { } max)
        {
            text += "/" + max.ToString(CultureInfo.InvariantCulture);
        }

        LocalizationUtils.SetLocalizedKeyOrOrigText(_amountText, "{0}cd", text);
    }

    public void OnMoneyButtonClicked()
    {
        if (_currency != null)
        {
            OnPlusClicked?.Invoke(_currency);
        }
    }

    /// <summary>Drops every plus listener (the panel's, when it closes).</summary>
    public void ClearPlusListeners() => OnPlusClicked = null;

    protected override void Awake() => _plusButton?.OnClick.AddListener(OnMoneyButtonClicked);

    private static Color ToColor(Vector4 c) => new(c.X, c.Y, c.Z, c.W);
}
