using System.Globalization;
using Veltrand.Core.l10n;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.GamePlay.Data.So;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Bank;

/// <summary>One reward tile of the offer popup: a currency amount, a prop with its count, a booster card or a picture.</summary>
public sealed class OfferRewardWidget : Component
{
    [SerializeField]
    private Image? _icon = null;

    [SerializeField]
    private TextElement? _amount = null;

    /// <summary>Shown for a booster.</summary>
    [SerializeField]
    private SceneObject? _boosterText = null;

    [SerializeField]
    private TextElement? _cardAmount = null;

    /// <summary>Compact amounts count thousands from 10,000 ("12.5K", "3000K") and millions above 9,999,999.</summary>
    public void SetCurrencyAmount(CurrencyData currency, int amount, bool isCompact)
    {
        ArgumentNullException.ThrowIfNull(currency);
        SetIcon(currency.Image);
        _boosterText?.SetActive(false);
        SetAmount(RewardWidget.FormatAmount(amount, isCompact));
    }

    public void SetPropData(PropData prop, int count, bool isBooster)
    {
        ArgumentNullException.ThrowIfNull(prop);
        if (isBooster)
        {
            _amount?.SceneObject.SetActive(false);
            _boosterText?.SetActive(true);
            if (_cardAmount != null)
            {
                LocalizationUtils.SetLocalizedKeyOrOrigText(_cardAmount, "x{0}", count.ToString(CultureInfo.InvariantCulture));
            }

            SetIcon(GameSettings.Instance?.BoosterImage ?? string.Empty);
            return;
        }

        _boosterText?.SetActive(false);
        SetIcon(prop.Image);
        SetAmount(count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A picture with "x" and the count; no count for 0 or less.</summary>
    public void SetItem(string sprite, int count)
    {
        SetIcon(sprite);
        _boosterText?.SetActive(false);
        if (count <= 0)
        {
            _amount?.SceneObject.SetActive(false);
            return;
        }

        SetAmount("x" + count.ToString(CultureInfo.InvariantCulture));
    }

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
