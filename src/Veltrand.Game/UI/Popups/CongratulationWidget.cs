using Veltrand.Core.l10n;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.UI.Popups;

/// <summary>One tile of the congratulations popup: a prop with its count, or a whole car.</summary>
public sealed class CongratulationWidget : Component
{
    [SerializeField]
    private Image? _icon = null;

    [SerializeField]
    private Image? _partBack = null;

    [SerializeField]
    private SceneObject? _partArea = null;

    [SerializeField]
    private TextElement? _partName = null;

    [SerializeField]
    private SceneObject? _carArea = null;

    [SerializeField]
    private Image? _carIcon = null;

    [SerializeField]
    private SceneObject? _cardArea = null;

    [SerializeField]
    private Image? _carImage = null;

    [SerializeField]
    private TextElement? _carName = null;

    [SerializeField]
    private TextElement? _name = null;

    [SerializeField]
    private TextElement? _text = null;

    /// <summary>
    /// The prop's picture, then by the first kind that matches: a currency or experience shows its count, a loot box no
    /// text, a unit part its quality's background and title with "x" and the count, a car card the car's picture and
    /// title with "x" and the count; anything else no text.
    /// </summary>
    public void SetPropData(PropData prop, int count)
    {
        ArgumentNullException.ThrowIfNull(prop);
        if (_icon != null)
        {
            _icon.Sprite = prop.Image;
            _icon.SceneObject.SetActive(true);
        }

        _partArea?.SetActive(false);
        _carArea?.SetActive(false);
        _cardArea?.SetActive(false);
        var settings = PropSettings.Instance;
        if (settings != null && (Is(prop, settings.SoftCurrency.Asset) || Is(prop, settings.HardCurrency.Asset) || Is(prop, settings.ExpProp.Asset)))
        {
            SetText("{0}cd", count);
        }
        else if (prop is LootBoxData)
        {
            SetText(null, 0);
        }
        else if (prop is CarUnitPartData part)
        {
            _partArea?.SetActive(true);
            if (_partBack != null)
            {
                _partBack.Sprite = part.Quality.Asset?.PartBackground ?? string.Empty;
            }

            if (_partName != null)
            {
                LocalizationUtils.SetLocalizedKeyOrOrigText(_partName, part.Title);
            }

            SetText("x{0}", count);
        }
        else if (prop is CarCardData card)
        {
            _cardArea?.SetActive(true);
            var car = card.Car.Asset;
            if (_carImage != null)
            {
                _carImage.Sprite = car?.FullImage ?? string.Empty;
            }

            if (_carName != null)
            {
                LocalizationUtils.SetLocalizedKeyOrOrigText(_carName, car?.Title ?? string.Empty);
            }

            SetText("x{0}", count);
        }
        else
        {
            SetText(null, 0);
        }
    }

    /// <summary>A whole car: its picture and title, no icon, count, card or part.</summary>
    public void SetCar(CarData car)
    {
        ArgumentNullException.ThrowIfNull(car);
        _icon?.SceneObject.SetActive(false);
        _carArea?.SetActive(true);
        if (_carIcon != null)
        {
            _carIcon.Sprite = car.FullImage;
        }

        if (_name != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_name, car.Title);
        }

        SetText(null, 0);
        _cardArea?.SetActive(false);
        _partArea?.SetActive(false);
    }

    private static bool Is(PropData prop, PropData? wellKnown) => wellKnown != null && ReferenceEquals(prop, wellKnown);

    private void SetText(string? format, int count)
    {
        if (_text == null)
        {
            return;
        }

        _text.SceneObject.SetActive(format != null);
        if (format != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_text, format, count);
        }
    }
}
