using System.Globalization;
using Veltrand.Core.l10n;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.GamePlay;

namespace Veltrand.UI.Garage;

/// <summary>
/// The summary of the car looked at: its name, stars and rating as on its card, and the cards the next step needs
/// (getting it or raising its level), coloured by whether the player holds enough.
/// </summary>
public sealed class CarInfoWidget : Component
{
    [SerializeField]
    private TextElement? _carName = null;

    [SerializeField]
    private TextElement? _rating = null;

    [SerializeField]
    private Image? _ratingBack = null;

    [SerializeField]
    private Color _normalRatingColor = Color.White;

    [SerializeField]
    private Color _lowRatingColor = new(0.9f, 0.3f, 0.25f);

    [SerializeField]
    private TextElement? _cardCount = null;

    [SerializeField]
    private Image? _cardIcon = null;

    [SerializeField]
    private SceneObject? _cardsArea = null;

    [SerializeField]
    private Image[] _stars = [];

    [SerializeField]
    private Color _activeStar = Color.White;

    [SerializeField]
    private Color _inactiveStar = new(0.3f, 0.3f, 0.3f);

    [SerializeField]
    private Color _cardColor = new(0.9f, 0.3f, 0.25f);

    [SerializeField]
    private Color _allCardColor = Color.White;

    /// <summary>The rating shown (the car score as an integer).</summary>
    public int Rating { get; private set; }

    /// <summary>The rating is below the score asked for.</summary>
    public bool IsLowRating { get; private set; }

    /// <summary>The player holds fewer cards than needed.</summary>
    public bool IsShortOfCards { get; private set; }

    /// <summary>Shows <paramref name="car"/>; <paramref name="score"/> is the car score a tournament asks for (0 asks none).</summary>
    public void SetCarInfo(RovakDesc car, int playerCardCount, int requiredCardCount, int score)
    {
        ArgumentNullException.ThrowIfNull(car);
        if (_carName != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_carName, car.CarId.Asset?.Title ?? string.Empty);
        }

        CarStars.Apply(_stars, car, _activeStar, _inactiveStar);
        Rating = CarStars.Rating(car);
        IsLowRating = Rating < score;
        if (_rating != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_rating, "{0}cd", Rating.ToString(CultureInfo.InvariantCulture));
        }

        if (_ratingBack != null)
        {
            _ratingBack.Color = IsLowRating ? _lowRatingColor : _normalRatingColor;
        }

        var cards = new CarCardItem(null, playerCardCount, requiredCardCount);
        _cardsArea?.SetActive(requiredCardCount > 0);
        IsShortOfCards = playerCardCount < requiredCardCount;
        var color = IsShortOfCards ? _cardColor : _allCardColor;
        if (_cardCount != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_cardCount, "{0}cd", cards.CountText);
            _cardCount.Color = color;
        }

        if (_cardIcon != null)
        {
            _cardIcon.Color = color;
        }
    }
}
