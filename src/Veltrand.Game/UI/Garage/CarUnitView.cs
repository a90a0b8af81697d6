using Veltrand.Core;
using Veltrand.Core.l10n;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.UI.Popups;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Garage;

/// <summary>
/// The unit popup of the current car: the unit's quality, stars and skills, its level's part slots (an installable
/// one opens the part popup in its place), and one offer on the buy button: the level-up at half its listed price,
/// or for a complete unit the quality-up recipe, or the car level that the next quality waits for.
/// </summary>
public sealed partial class CarUnitView : BehaviourView
{
    [SerializeField]
    private ClosableView? _thisView = null;

    [SerializeField]
    private TextElement? _unitName = null;

    [SerializeField]
    private PaymentButton? _buyButton = null;

    [SerializeField]
    private Image? _unitIcon = null;

    [SerializeField]
    private Image? _unitBackground = null;

    [SerializeField]
    private Image[] _stars = [];

    [SerializeField]
    private Color _activeStar = Color.White;

    [SerializeField]
    private Color _inactiveStar = Color.Grey;

    [SerializeField]
    private UpgradeSkillWidget[] _skillWidgets = [];

    [SerializeField]
    private SceneObject? _upgradeWarning = null;

    [SerializeField]
    private SceneObject[] _upgradeStars = [];

    private CarUnitData? _unit;
    private UnitOffer? _offer;
    private MetaPlayer? _player;
    private CarUnitManager? _units;
    private ItemCraftService? _crafts;
    private UIViewManager? _viewManager;

    /// <summary>The unit kind shown; set by the opener before <see cref="SetUnit"/>.</summary>
    public CarUnitKindData? Kind { get; set; }

    /// <summary>The cars the skill lines measure against; set by the opener before <see cref="SetUnit"/>.</summary>
    public IReadOnlyList<RovakDesc>? AllCars { get; set; }

    public CarUnitData? Unit => _unit;

    /// <summary>The price on the buy button while it shows.</summary>
    public CurrencyAmount Price => _offer?.Price ?? default;

    /// <summary>The quality-up recipe offered, once its lookup has answered.</summary>
    public ItemCraftData? Craft => _offer?.Craft;

    [Inject]
    public void Inject(MetaPlayer player, CarUnitManager units, ItemCraftService crafts)
    {
        _player = player;
        _units = units;
        _crafts = crafts;
    }

    /// <summary>Shows <paramref name="unit"/> of the current car: the unit and its offer, then its part slots.</summary>
    public void SetUnit(CarUnitData? unit)
    {
        _unit = unit;
        RefreshUnit();
        RefreshParts();
    }

    protected override void Awake()
    {
        _viewManager = SceneObject.GetComponentInParent<UIViewManager>();
        _offer = new UnitOffer(_buyButton);
        if (_buyButton != null)
        {
            _buyButton.OnClick += OnBuyClicked;
        }
    }

    protected override void OnDisable()
    {
        _offer?.Clear();
        UnbindParts();
    }

    protected override void OnDestroy()
    {
        if (_buyButton != null)
        {
            _buyButton.OnClick -= OnBuyClicked;
        }

        _offer?.Dispose();
    }

    private void Close() => _thisView?.Close();

    private void RefreshUnit()
    {
        _offer?.Clear();
        _upgradeWarning?.SetActive(false);
        var unit = _unit;
        var car = _player?.CurrentCar;
        var soft = PropSettings.Instance?.SoftCurrency.Asset;
        if (unit == null || car == null || soft == null || _units == null || _offer == null)
        {
            return;
        }

        UnitLook.Show(unit, _unitName, _unitIcon, _unitBackground);
        UnitStars.Show(_stars, unit, _activeStar, _inactiveStar);
        UnitLook.ShowSkillLines(_skillWidgets, Kind, AllCars);
        var prices = unit.GetPricesToLevelUp();
        if (_units.CanLevelUpCarUnit(car, unit, soft, out _) && prices.Length > 0)
        {
            _offer.OfferLevelUp(prices[0]);
            return;
        }

        if (!unit.IsComplete() || UnitStars.IsFinalQuality(unit))
        {
            return;
        }

        var carLevel = SkillsSettings.Instance?.CarLevel.Asset is { } level ? car.Skills.GetSkillInt(level) : 0;
        if (carLevel < (unit.Quality.Asset?.Level ?? 0) + 2)
        {
            // The next quality waits for the car level; the stars say how far the car has come.
            _upgradeWarning?.SetActive(true);
            for (var k = 0; k < _upgradeStars.Length; k++)
            {
                _upgradeStars[k].SetActive(k <= carLevel);
            }

            return;
        }

        _offer.OfferQualityUpAsync(_crafts!, car, unit).Forget();
    }

    private void OnBuyClicked(bool canPay)
    {
        var car = _player?.CurrentCar;
        var unit = _unit;
        if (car == null || unit == null || Kind is not { } kind || _offer == null
            || !_offer.Buy(canPay, _viewManager, _units!, _crafts!, car, unit, out var quality))
        {
            return;
        }

        _unit = car.GetUnit(kind);
        var strings = UiStrings.Instance ?? new UiStrings();
        Congratulate(_viewManager, quality ? strings.UnitQualityUp : strings.UnitLevelUp, _unit, quality, () =>
        {
            if (!IsDestroyed)
            {
                SetUnit(car.GetUnit(kind));
            }
        });
    }

    /// <summary>Opens the congratulations popup on a unit's new level or quality; <paramref name="closed"/> runs when it closes.</summary>
    internal static void Congratulate(UIViewManager? viewManager, string text, CarUnitData? unit, bool quality, Action closed)
    {
        if (viewManager == null || ViewConfigStore.Instance?.CongratulationsPopup.Asset is not { } config)
        {
            return;
        }

        viewManager.Show<CongratulationsView>(
            config,
            v =>
            {
                v.SetInfo(text, null, string.Empty, string.Empty, string.Empty);
                if (unit != null)
                {
                    v.SetUnit(unit, quality);
                }
            },
            _ => closed());
    }
}
