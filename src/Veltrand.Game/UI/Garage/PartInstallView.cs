using Veltrand.Core;
using Veltrand.Core.l10n;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Garage;

/// <summary>
/// The part popup: one part of the current car's unit, what it adds, how many the player holds, and its install at
/// half the listed price. When it closes itself (close, Back, after the install) it gives its place back to the unit
/// popup; hidden by anything else (the no-money popup's way to the shop) it does not.
/// </summary>
public sealed class PartInstallView : BehaviourView
{
    [SerializeField]
    private ClosableView? _thisView = null;

    [SerializeField]
    private TextElement? _partName = null;

    [SerializeField]
    private PaymentButton? _buyButton = null;

    [SerializeField]
    private Image? _partIcon = null;

    [SerializeField]
    private Image? _background = null;

    [SerializeField]
    private UpgradeSkillWidget[] _skillWidgets = [];

    [SerializeField]
    private TextElement? _available = null;

    private CurrencyAmount _price;
    private CarUnitData? _unit;
    private CarUnitPartData? _part;
    private CarUnitKindData? _kind;
    private bool _closedItself;
    private MetaPlayer? _player;
    private CarUnitManager? _units;
    private UIViewManager? _viewManager;

    /// <summary>The cars the skill lines measure against; handed back to the unit popup.</summary>
    public IReadOnlyList<RovakDesc>? AllCars { get; set; }

    /// <summary>The price on the buy button: half the listed one.</summary>
    public CurrencyAmount Price => _price;

    public CarUnitData? Unit => _unit;

    [Inject]
    public void Inject(MetaPlayer player, CarUnitManager units)
    {
        _player = player;
        _units = units;
    }

    /// <summary>The listed install price; the button shows and charges half of it.</summary>
    public void SetPrice(CurrencyAmount listed)
    {
        _price = MetaPlayer.GetDiscountedPrice(listed);
        _buyButton?.SetPrice(_price, true);
    }

    public void SetPart(CarUnitPartData part, CarUnitData? unit, CarUnitKindData? kind)
    {
        ArgumentNullException.ThrowIfNull(part);
        _part = part;
        _unit = unit;
        _kind = kind;
        if (_background != null)
        {
            _background.Sprite = part.Quality.Asset?.PartBackground ?? string.Empty;
        }

        if (_partIcon != null)
        {
            _partIcon.Sprite = part.Image;
        }

        if (_partName != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_partName, part.Title);
        }

        if (_available != null && _player != null)
        {
            var held = _player.Inventory.GetPropsCount(part);
            if (_available.GetComponent<LocalizedText>() is { } localized)
            {
                localized.SetArguments(held);
            }
            else
            {
                LocalizationUtils.SetLocalizedKeyOrOrigText(_available, _available.Text, held);
            }
        }

        if (unit?.GetPartInfo(part) is { } entry)
        {
            ShowSkillLines(entry.Skills);
        }
    }

    /// <summary>
    /// The nitro score's gain of a part: what it adds to the nitro's duration and top speed less what it adds to the
    /// nitro's time to top speed, each in car-score points; the car's base of each skill scales its percentage.
    /// </summary>
    public static double NitroGain(SkillTable table, RovakDesc car)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(car);
        if (SkillsSettings.Instance is not { } settings)
        {
            return 0;
        }

        return Gain(table, car, settings.NitroMaxDuration.Asset) + Gain(table, car, settings.NitroMaxSpeed.Asset) - Gain(table, car, settings.NitroTimeToMaxSpeed.Asset);
    }

    protected override void Awake()
    {
        _viewManager = SceneObject.GetComponentInParent<UIViewManager>();
        _thisView?.OnCloseAction.AddListener(() => _closedItself = true);
        if (_buyButton != null)
        {
            _buyButton.OnClick += OnBuyClicked;
        }
    }

    protected override void OnDisable()
    {
        if (_buyButton != null)
        {
            _buyButton.OnClick -= OnBuyClicked;
        }

        if (!_closedItself || _viewManager == null || _viewManager.IsDestroyed || ViewConfigStore.Instance?.CarUnitPopup.Asset is not { } config)
        {
            return;
        }

        var allCars = AllCars;
        var kind = _kind;
        var unit = _unit;
        _viewManager.Show<CarUnitView>(config, v =>
        {
            v.Kind = kind;
            v.AllCars = allCars;
            v.SetUnit(unit);
        });
    }

    private static double Gain(SkillTable table, RovakDesc car, SkillData? skill)
    {
        if (skill == null)
        {
            return 0;
        }

        foreach (var mod in table.Mods)
        {
            if (mod.Skill.Guid == skill.Guid)
            {
                return (mod.Add + (car.Skills.GetSkillBase(skill) * mod.Percent / 100.0)) * skill.CarScorePerUnit;
            }
        }

        return 0;
    }

    private void Close() => _thisView?.Close();

    // Lines are only switched on: the template starts them hidden.
    private void ShowSkillLines(SkillTable table)
    {
        var car = _player?.CurrentCar;
        var nitro = SkillsSettings.Instance?.NitroScore.Guid;
        foreach (var line in _skillWidgets)
        {
            if (car == null || line.Skill is not { } skill)
            {
                continue;
            }

            if (skill.Guid == nitro)
            {
                var gain = NitroGain(table, car);
                if (gain > 0)
                {
                    line.SceneObject.SetActive(true);
                    line.SetSkillData(AllCars, gain);
                }

                continue;
            }

            foreach (var mod in table.Mods)
            {
                if (mod.Skill.Guid == skill.Guid)
                {
                    line.SceneObject.SetActive(true);
                    line.SetSkillData(AllCars, mod.Add);
                    break;
                }
            }
        }
    }

    private void OnBuyClicked(bool canPay)
    {
        var car = _player?.CurrentCar;
        if (car == null || _unit == null || _part == null || _units == null || _price.Currency.Asset is not { } currency)
        {
            return;
        }

        if (!canPay)
        {
            if (_viewManager != null)
            {
                PopupManager.ShowNoMoneyWarning(_viewManager, _price.Amount, currency);
            }

            return;
        }

        _units.InstallCarUnitPart(car, _unit, _part, currency);
        _unit = _kind != null ? car.GetUnit(_kind) : _unit;
        Close();
    }
}
