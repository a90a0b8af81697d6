/*
 * Shows one possible loot box item, choosing the look by what the prop is. SetPropData first
 * returns the icon, card area and patterns to a common state, then takes the first matching
 * branch: the configured currencies and experience by identity, then loot boxes, unit parts and
 * car cards by type. The small Set methods write the background, icon and text, and switch their
 * object back on, because an earlier prop may have hidden it. Image and text elements that are not
 * set are skipped.
 */
using System.Globalization;
using Veltrand.Core.l10n;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.UI.Tournaments;

/// <summary>
/// One possible content of a race's loot box on the start screen: a currency or experience amount, a loot box, a
/// unit part on its quality's background, or a car card with its car's picture and name.
/// </summary>
public sealed class RandomRewardWidget : Component
{
    [SerializeField]
    private Image? _icon = null;

    [SerializeField]
    private Image? _back = null;

    [SerializeField]
    private SceneObject? _lootBoxPattern = null;

    [SerializeField]
    private SceneObject? _partPattern = null;

    [SerializeField]
    private SceneObject? _cardPattern = null;

    [SerializeField]
    private string _softCurrencyBack = string.Empty;

    [SerializeField]
    private string _hardCurrencyBack = string.Empty;

    [SerializeField]
    private string _lootBoxBack = string.Empty;

    [SerializeField]
    private string _xpBack = string.Empty;

    [SerializeField]
    private string _lootBoxIcon = string.Empty;

    [SerializeField]
    private TextElement? _text = null;

    [SerializeField]
    private SceneObject? _cardArea = null;

    [SerializeField]
    private Image? _carImage = null;

    [SerializeField]
    private TextElement? _carName = null;

    /// <summary>The prop shown and its count.</summary>
    public (PropData? Prop, int Count) Prop { get; private set; }

    public void SetPropData(PropData prop, int count)
    {
        ArgumentNullException.ThrowIfNull(prop);
        Prop = (prop, count);
        _cardArea?.SetActive(false);
        SetIcon(prop.Image);
        _lootBoxPattern?.SetActive(false);
        _partPattern?.SetActive(false);
        _cardPattern?.SetActive(false);

        var settings = PropSettings.Instance;
        // These three are recognised by being the very objects held in PropSettings, not by type,
        // and are tested before the types. Without settings they are skipped and the prop's type
        // alone decides.
        if (settings != null && ReferenceEquals(prop, settings.SoftCurrency.Asset))
        {
            ShowCount(_softCurrencyBack, count);
        }
        else if (settings != null && ReferenceEquals(prop, settings.HardCurrency.Asset))
        {
            ShowCount(_hardCurrencyBack, count);
        }
        else if (settings != null && ReferenceEquals(prop, settings.ExpProp.Asset))
        {
            ShowCount(_xpBack, count);
        }
        else if (prop is LootBoxData)
        {
            SetBack(_lootBoxBack);
            _text?.SceneObject.SetActive(false);
            // Replaces the prop's own image set above: loot boxes share the widget's configured
            // icon, and their count is not written.
            SetIcon(_lootBoxIcon);
            _lootBoxPattern?.SetActive(true);
        }
        else if (prop is CarUnitPartData part)
        {
            SetBack(part.Quality.Asset?.RewardBackground ?? string.Empty);
            // A part shows its title in the place of a count; the count is still kept in Prop.
            SetKey(part.Title);
            _partPattern?.SetActive(true);
        }
        else if (prop is CarCardData card)
        {
            _back?.SceneObject.SetActive(false);
            // Cards write the count with a prefix, so 3 becomes "x3", where currencies show the
            // bare number.
            SetText("x" + count.ToString(CultureInfo.InvariantCulture));
            _cardPattern?.SetActive(true);
            // SetIcon switched the icon on above, so it has to be hidden again here; the car's
            // picture in the card area takes its place.
            _icon?.SceneObject.SetActive(false);
            _cardArea?.SetActive(true);
            var car = card.Car.Asset;
            if (_carImage != null)
            {
                _carImage.Sprite = car?.FullImage ?? string.Empty;
            }

            if (_carName != null && car != null)
            {
                LocalizationUtils.SetLocalizedKeyOrOrigText(_carName, car.Title);
            }
        }
        else
        {
            // Any other prop shows its own image without text, so a count left from an earlier
            // prop does not stay visible.
            _text?.SceneObject.SetActive(false);
        }
    }

    private void ShowCount(string back, int count)
    {
        SetBack(back);
        SetText(count.ToString(CultureInfo.InvariantCulture));
    }

    private void SetBack(string sprite)
    {
        if (_back != null)
        {
            // Needed when the widget showed a car card before, since that branch hides the
            // background.
            _back.SceneObject.SetActive(true);
            _back.Sprite = sprite;
        }
    }

    private void SetIcon(string sprite)
    {
        if (_icon != null)
        {
            _icon.SceneObject.SetActive(true);
            _icon.Sprite = sprite;
        }
    }

    private void SetText(string text) => SetKey("{0}cd", text);

    /// <summary>
    /// Used in two ways: with an argument for ready text such as a count, or with the key alone for
    /// a part's title.
    /// </summary>
    private void SetKey(string key, string? argument = null)
    {
        if (_text != null)
        {
            _text.SceneObject.SetActive(true);
            LocalizationUtils.SetLocalizedKeyOrOrigText(_text, key, argument);
        }
    }
}
