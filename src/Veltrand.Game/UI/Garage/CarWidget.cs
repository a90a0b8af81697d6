/*
 * Draws one car's card and reports clicks on it. The owner sets Status and then calls SetCard,
 * which fills in the name, picture, stars, rating colour and card counts from the car, its
 * arguments and that Status. Two marks are switched apart from this: UpdatePlayerStatus for the
 * driven car and SetActive for the card being looked at. Awake connects the button to RaiseClick,
 * which hands the car last given to SetCard to OnClick, and OnDestroy disconnects it.
 */
using System.Globalization;
using Veltrand.Core.l10n;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.UI.Garage;

/// <summary>One car card of the garage: picture, name, level stars, rating against a needed score and the car cards held.</summary>
public sealed partial class CarWidget : Component
{
    [SerializeField]
    private Image? _background = null;

    [SerializeField]
    private string _normalBack = string.Empty;

    [SerializeField]
    private string _upgradeBack = string.Empty;

    [SerializeField]
    private Graphic? _nameBack = null;

    [SerializeField]
    private Color _nameBackColor = Color.White;

    [SerializeField]
    private Color _upgradeNameBackColor = Color.White;

    [SerializeField]
    private Graphic? _ratingBack = null;

    [SerializeField]
    private Color _normalRatingColor = Color.White;

    [SerializeField]
    private Color _lowRatingColor = new(1f, 0.3f, 0.3f);

    [SerializeField]
    private Button? _carButton = null;

    [SerializeField]
    private Image? _carIcon = null;

    [SerializeField]
    private Graphic? _selectedStatus = null;

    [SerializeField]
    private Image? _playerStatus = null;

    [SerializeField]
    private Graphic? _fader = null;

    [SerializeField]
    private TextElement? _carName = null;

    [SerializeField]
    private Image[] _stars = [];

    [SerializeField]
    private Color _activeStar = Color.White;

    [SerializeField]
    private Color _inactiveStar = new(0.4f, 0.4f, 0.4f);

    [SerializeField]
    private TextElement? _cardCount = null;

    [SerializeField]
    private TextElement? _rating = null;

    [SerializeField]
    private Image? _upIndicator = null;

    /// <summary>
    /// Null until the first SetCard; RaiseClick ignores clicks until then.
    /// </summary>
    private RovakDesc? _car;

    /// <summary>Raised with the card's car when the card is clicked.</summary>
    public event Action<RovakDesc>? OnClick;

    public RovakDesc? Car => _car;

    /// <summary>
    /// Set this before SetCard, which reads it for the up indicator, the backgrounds and the fader;
    /// a later change shows only after the next SetCard.
    /// </summary>
    public CardStatus Status { get; set; }

    /// <summary>The held count as shown: never above the required count.</summary>
    public int PlayerCardCount { get; private set; }

    /// <summary>
    /// Zero means that no cards are asked for, and SetCard then hides the count.
    /// </summary>
    public int RequiredCardCount { get; private set; }

    public Button? Button => _carButton;

    public void SetCard(RovakDesc car, int playerCardCount, int requiredCardCount, int score)
    {
        ArgumentNullException.ThrowIfNull(car);
        _car = car;
        var data = car.CarId.Asset;
        if (_carName != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_carName, data?.Title ?? string.Empty);
        }

        if (_carIcon != null)
        {
            _carIcon.Sprite = data?.FullImage ?? string.Empty;
        }

        CarStars.Apply(_stars, car, _activeStar, _inactiveStar);
        var rating = CarStars.Rating(car);
        if (_rating != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_rating, "{0}cd", rating.ToString(CultureInfo.InvariantCulture));
        }

        if (_ratingBack != null)
        {
            // Only a rating below the score takes the low colour: with a score of 400, 399 is low
            // and 400 is normal.
            _ratingBack.Color = rating < score ? _lowRatingColor : _normalRatingColor;
        }

        var upgradable = Status == CardStatus.Upgradable;
        _upIndicator?.SceneObject.SetActive(upgradable);
        if (_background != null)
        {
            _background.Sprite = upgradable ? _upgradeBack : _normalBack;
        }

        if (_nameBack != null)
        {
            _nameBack.Color = upgradable ? _upgradeNameBackColor : _nameBackColor;
        }

        // Both store states are faded, so a car that can be bought now still looks different from
        // an owned one.
        _fader?.SceneObject.SetActive(Status is CardStatus.Unavailable or CardStatus.Buyable);
        // With 5 held and 3 required this stores 3, while the count text below is built from the
        // uncapped 5.
        PlayerCardCount = Math.Min(playerCardCount, requiredCardCount);
        RequiredCardCount = requiredCardCount;
        if (_cardCount != null)
        {
            _cardCount.SceneObject.SetActive(requiredCardCount != 0);
            LocalizationUtils.SetLocalizedKeyOrOrigText(_cardCount, "{0}cd", new CarCardItem(null, playerCardCount, requiredCardCount).CountText);
        }
    }

    /// <summary>Shows or hides the mark of the car the player drives.</summary>
    public void UpdatePlayerStatus(bool isChosen) => _playerStatus?.SceneObject.SetActive(isChosen);

    /// <summary>Shows or hides the mark of the card the player looks at.</summary>
    public void SetActive(bool active)
    {
        // Toggles the graphic's own Enabled flag, not its scene object, and IsActiveCard reads the
        // same flag back.
        if (_selectedStatus != null)
        {
            _selectedStatus.Enabled = active;
        }
    }

    public bool IsActiveCard => _selectedStatus is { Enabled: true };

    /// <summary>
    /// Read from the mark itself, so a card without that image answers false even for the driven
    /// car.
    /// </summary>
    public bool IsChosenCard => _playerStatus is { SceneObject.ActiveSelf: true };

    protected override void Awake()
    {
        _carButton?.OnClick.AddListener(RaiseClick);
        // A new card starts without the mark, whatever state the prefab has it in.
        SetActive(false);
    }

    protected override void OnDestroy() => _carButton?.OnClick.RemoveListener(RaiseClick);

    private void RaiseClick()
    {
        if (_car != null)
        {
            OnClick?.Invoke(_car);
        }
    }
}
