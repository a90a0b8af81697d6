using System.Globalization;
using System.Numerics;
using Veltrand.Core;
using Veltrand.Core.l10n;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;

namespace Veltrand.UI.UIBase;

/// <summary>
/// A price button: the currency's icon and the amount, on the active background when the player can pay. A click
/// reports whether the player can pay, so the listener decides what an unaffordable press does.
/// </summary>
public sealed class PaymentButton : Component
{
    [SerializeField]
    private Image? _currencyIcon = null;

    [SerializeField]
    private TextElement? _amountText = null;

    [SerializeField]
    private Button? _button = null;

    [SerializeField]
    private Image? _background = null;

    [SerializeField]
    private string _activeBack = string.Empty;

    [SerializeField]
    private string _disabledBack = string.Empty;

    private CurrencyAmount _paymentData;
    private bool _isActive;
    private MetaPlayer? _player;

    /// <summary>Run on a click with whether the player can pay.</summary>
    public event Action<bool>? OnClick;

    public bool IsActive => _isActive;

    public CurrencyAmount Price => _paymentData;

    [Inject]
    public void Inject(MetaPlayer player) => _player = player;

    public void SetPrice(CurrencyAmount data, bool isColored)
    {
        _paymentData = data;
        var currency = data.Currency.Asset;
        if (_currencyIcon != null)
        {
            _currencyIcon.Sprite = currency?.Icon ?? string.Empty;
            _currencyIcon.Color = isColored && currency != null ? ToColor(currency.Color) : Color.White;
        }

        if (_amountText != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_amountText, "{0}cd", data.Amount.ToString("N0", CultureInfo.InvariantCulture));
        }

        _isActive = currency != null && _player != null && _player.GetMoney(currency) >= data.Amount;
        if (_background != null)
        {
            _background.Sprite = _isActive ? _activeBack : _disabledBack;
        }
    }

    public void OnClicked() => OnClick?.Invoke(_isActive);

    protected override void Awake() => _button?.OnClick.AddListener(OnClicked);

    private static Color ToColor(Vector4 c) => new(c.X, c.Y, c.Z, c.W);
}
