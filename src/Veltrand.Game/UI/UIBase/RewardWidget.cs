using System.Globalization;
using Veltrand.Core.l10n;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.UI.UIBase;

/// <summary>A reward tile: a currency amount (compact or with group separators), a prop with its count, or a picture with a count.</summary>
public sealed class RewardWidget : Component
{
    [SerializeField]
    private Image? _icon = null;

    [SerializeField]
    private TextElement? _amount = null;

    public RewardType RewardType { get; private set; } = RewardType.Other;

    public int Amount { get; private set; }

    public CurrencyData? Currency { get; private set; }

    public (PropData? Prop, int Count) Prop { get; private set; }

    /// <summary>12,345 as "12,345", or compact "12.3K"; up to 9999 compact amounts stay whole, from 10,000,000 they count millions.</summary>
    public static string FormatAmount(int amount, bool isCompact)
    {
        if (!isCompact)
        {
            return amount.ToString("N0", CultureInfo.InvariantCulture);
        }

        if (amount <= 9999)
        {
            return amount.ToString(CultureInfo.InvariantCulture);
        }

        return amount <= 9_999_999 ? Short(amount / 1000.0) + "K" : Short(amount / 1_000_000.0) + "M";
    }

    public void SetCurrencyAmount(CurrencyData currency, int amount, bool isCompact)
    {
        ArgumentNullException.ThrowIfNull(currency);
        RewardType = RewardType.Currency;
        Currency = currency;
        Amount = amount;
        SetIcon(currency.Image);
        SetAmount(FormatAmount(amount, isCompact));
    }

    /// <summary>A booster shows the booster picture and no count; otherwise the prop's picture and its count (doubled when asked).</summary>
    public void SetPropData(PropData prop, int count, bool isDouble, bool isBooster)
    {
        ArgumentNullException.ThrowIfNull(prop);
        RewardType = RewardType.Prop;
        Prop = (prop, count);
        if (isBooster)
        {
            _amount?.SceneObject.SetActive(false);
            SetIcon(GameSettings.Instance?.BoosterImage ?? string.Empty);
            return;
        }

        SetIcon(prop.Image);
        SetAmount((isDouble ? count * 2 : count).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A picture with "x" and the count; no count for 0 or less.</summary>
    public void SetItem(string sprite, int count)
    {
        RewardType = RewardType.Item;
        SetIcon(sprite);
        if (count <= 0)
        {
            _amount?.SceneObject.SetActive(false);
            return;
        }

        SetAmount("x" + count.ToString(CultureInfo.InvariantCulture));
    }

    // One decimal, without trailing zeros or a trailing point: 12.3, 10, 2500.
    private static string Short(double value) =>
        value.ToString("F1", CultureInfo.InvariantCulture).TrimEnd('0').TrimEnd('.').TrimEnd(',');

    private void SetIcon(string sprite)
    {
        if (_icon != null)
        {
            _icon.Sprite = sprite;
        }
    }

    private void SetAmount(string text)
    {
        if (_amount == null)
        {
            return;
        }

        _amount.SceneObject.SetActive(true);
        LocalizationUtils.SetLocalizedKeyOrOrigText(_amount, "{0}cd", text);
    }
}
