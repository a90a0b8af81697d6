using Veltrand.Core;
using Veltrand.Core.l10n;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Garage;

/// <summary>
/// The level-up popup of a unit of the current car: the unit on its quality, its stars, the car's name and one
/// purchase, the level-up at half its listed price or the quality-up recipe as charged. After the congratulation it
/// hands over to the unit popup, unless the unit is finished at the final quality.
/// </summary>
public sealed class UnitLevelupView : BehaviourView
{
    /// <summary>The congratulation's text key after a level-up.</summary>
    public const string LevelUpKey = "LevelUp";

    /// <summary>The congratulation's text key after a quality-up.</summary>
    public const string QualityUpKey = "QualityUp";

    [SerializeField]
    private ClosableView? _thisView = null;

    [SerializeField]
    private TextElement? _unitName = null;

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
    private TextElement? _carName = null;

    [SerializeField]
    private PaymentButton? _buyButton = null;

    private CarUnitData? _unit;
    private CarUnitKindData? _kind;
    private UnitOffer? _offer;
    private MetaPlayer? _player;
    private CarUnitManager? _units;
    private ItemCraftService? _crafts;
    private UIViewManager? _viewManager;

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

    public void SetUnit(CarUnitData unit, CarUnitKindData kind, bool qualityUp)
    {
        ArgumentNullException.ThrowIfNull(unit);
        ArgumentNullException.ThrowIfNull(kind);
        _offer?.Clear();
        _unit = unit;
        _kind = kind;
        var car = _player?.CurrentCar;
        var soft = PropSettings.Instance?.SoftCurrency.Asset;
        ShowUnit(unit, car);
        if (car == null || soft == null || _units == null || _offer == null)
        {
            return;
        }

        if (qualityUp)
        {
            _offer.OfferQualityUpAsync(_crafts!, car, unit).Forget();
            return;
        }

        var prices = unit.GetPricesToLevelUp();
        if (_units.CanLevelUpCarUnit(car, unit, soft, out _) && prices.Length > 0)
        {
            _offer.OfferLevelUp(prices[0]);
        }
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

    protected override void OnDisable() => _offer?.Clear();

    protected override void OnDestroy()
    {
        if (_buyButton != null)
        {
            _buyButton.OnClick -= OnBuyClicked;
        }

        _offer?.Dispose();
    }

    private void ShowUnit(CarUnitData unit, RovakDesc? car)
    {
        UnitLook.Show(unit, _unitName, _unitIcon, _unitBackground);
        if (_carName != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_carName, car?.CarId.Asset?.Title ?? string.Empty);
        }

        // Every level has its star here; a complete unit has reached its last one too.
        var levels = unit.Levels.Length;
        var reached = unit.CurrentLevel + (unit.IsComplete() ? 1 : 0);
        for (var i = 0; i < _stars.Length; i++)
        {
            _stars[i].SceneObject.SetActive(i < levels);
            _stars[i].Color = i < reached ? _activeStar : _inactiveStar;
        }

        UnitLook.ShowSkillLines(_skillWidgets, _kind, null);
    }

    private void OnBuyClicked(bool canPay)
    {
        var car = _player?.CurrentCar;
        if (car == null || _unit == null || _kind is not { } kind || _offer == null
            || !_offer.Buy(canPay, _viewManager, _units!, _crafts!, car, _unit, out var quality))
        {
            return;
        }

        _unit = car.GetUnit(kind);
        CarUnitView.Congratulate(_viewManager, quality ? QualityUpKey : LevelUpKey, _unit, quality, () => HandOver(car, kind));
    }

    // A unit finished at the final quality has nothing left to show in the unit popup.
    private void HandOver(RovakDesc car, CarUnitKindData kind)
    {
        var unit = car.GetUnit(kind);
        if (IsDestroyed || (unit != null && unit.IsComplete() && UnitStars.IsFinalQuality(unit)))
        {
            return;
        }

        if (_viewManager != null && ViewConfigStore.Instance?.CarUnitPopup.Asset is { } config)
        {
            _viewManager.Show<CarUnitView>(config, v =>
            {
                v.Kind = kind;
                v.SetUnit(unit);
            });
        }

        _thisView?.Close();
    }
}
