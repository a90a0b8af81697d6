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

    private readonly QualityUpLookup _lookup = new();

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
    private CurrencyAmount _price;
    private ItemCraftData? _craft;
    private bool _offersLevelUp;
    private MetaPlayer? _player;
    private CarUnitManager? _units;
    private ItemCraftService? _crafts;
    private UIViewManager? _viewManager;

    public CarUnitData? Unit => _unit;

    /// <summary>The price on the buy button while it shows.</summary>
    public CurrencyAmount Price => _price;

    /// <summary>The quality-up recipe offered, once its lookup has answered.</summary>
    public ItemCraftData? Craft => _craft;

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
        _lookup.Cancel();
        _unit = unit;
        _kind = kind;
        _craft = null;
        _offersLevelUp = false;
        _buyButton?.SceneObject.SetActive(false);
        var car = _player?.CurrentCar;
        var soft = PropSettings.Instance?.SoftCurrency.Asset;
        ShowUnit(unit, car);
        if (car == null || soft == null || _units == null)
        {
            return;
        }

        if (qualityUp)
        {
            OfferQualityUpAsync(car, unit).Forget();
            return;
        }

        var prices = unit.GetPricesToLevelUp();
        if (_units.CanLevelUpCarUnit(car, unit, soft, out _) && prices.Length > 0)
        {
            _offersLevelUp = true;
            Offer(MetaPlayer.GetDiscountedPrice(prices[0]));
        }
    }

    protected override void Awake()
    {
        _viewManager = SceneObject.GetComponentInParent<UIViewManager>();
        if (_buyButton != null)
        {
            _buyButton.OnClick += OnBuyClicked;
        }
    }

    protected override void OnDisable() => _lookup.Cancel();

    protected override void OnDestroy()
    {
        if (_buyButton != null)
        {
            _buyButton.OnClick -= OnBuyClicked;
        }

        _lookup.Dispose();
    }

    private void ShowUnit(CarUnitData unit, RovakDesc? car)
    {
        var slot = unit.Slot.Asset;
        if (_unitName != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_unitName, slot?.Title ?? string.Empty);
        }

        if (_unitIcon != null)
        {
            _unitIcon.Sprite = slot?.Image ?? string.Empty;
        }

        if (_unitBackground != null)
        {
            _unitBackground.Sprite = unit.Quality.Asset?.UnitBackground ?? string.Empty;
        }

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

        var primary = _kind?.PrimarySkill.Guid;
        var score = SkillsSettings.Instance?.CarScore.Guid;
        foreach (var line in _skillWidgets)
        {
            var id = line.Skill?.Guid;
            var shown = id != null && (id == primary || id == score);
            line.SceneObject.SetActive(shown);
            if (shown)
            {
                line.SetSkillData(null, 0);
            }
        }
    }

    private async Task OfferQualityUpAsync(RovakDesc car, CarUnitData unit)
    {
        var craft = await _lookup.FindAsync(_crafts!, car, unit);
        if (craft == null || IsDestroyed || !ReferenceEquals(unit, _unit))
        {
            return;
        }

        _craft = craft;
        Offer(QualityUpLookup.PriceOf(craft) ?? new CurrencyAmount(PropSettings.Instance?.SoftCurrency.Asset, 0));
    }

    private void Offer(CurrencyAmount price)
    {
        _price = price;
        if (_buyButton != null)
        {
            _buyButton.SceneObject.SetActive(true);
            _buyButton.SetPrice(price, true);
        }
    }

    private void OnBuyClicked(bool canPay)
    {
        var car = _player?.CurrentCar;
        if (car == null || _unit == null || _kind is not { } kind || (!_offersLevelUp && _craft == null))
        {
            return;
        }

        if (!canPay)
        {
            if (_viewManager != null && _price.Currency.Asset is { } currency)
            {
                PopupManager.ShowNoMoneyWarning(_viewManager, _price.Amount, currency);
            }

            return;
        }

        _buyButton?.SceneObject.SetActive(false);
        var quality = !_offersLevelUp;
        if (quality)
        {
            _crafts!.CraftItem(_craft!, car, needOutputSlotFree: false);
        }
        else
        {
            _units!.LevelUpCarUnit(car, _unit, PropSettings.Instance!.SoftCurrency.Asset!);
        }

        _offersLevelUp = false;
        _craft = null;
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
