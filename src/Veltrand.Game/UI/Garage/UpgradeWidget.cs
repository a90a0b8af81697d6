using System.Globalization;
using System.Numerics;
using Veltrand.Analytics;
using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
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
/// One timed-upgrade slot of a car: the slot's skill as a bar, the change the next upgrade brings, and either its
/// offer (a buy button, or why it is not offered yet) or, while one is installing, its countdown with a speed-up
/// for soft currency or a rewarded advert. It raises events; its host buys and speeds up. Set-up order:
/// <see cref="SetCar"/>, <see cref="SetValue"/>, then <see cref="SetUpgradeInfo"/> or <see cref="SetInstallingUpgrade"/>.
/// </summary>
public sealed class UpgradeWidget : Component
{
    /// <summary>The placement of the speed-up advert.</summary>
    public const string SpeedupPlacement = "upgrade.speedup";

    // Bars narrower than this share of the full width are not drawn.
    private const float Sliver = 0.03f;

    [SerializeField]
    private DataId<SkillData> _skill;

    [SerializeField]
    private DataId<PropSlotData> _slot;

    [SerializeField]
    private Image? _skillIcon = null;

    [SerializeField]
    private TextElement? _skillName = null;

    [SerializeField]
    private TextElement? _skillValue = null;

    [SerializeField]
    private TextElement? _modifier = null;

    [SerializeField]
    private RectTransform? _valueRect = null;

    [SerializeField]
    private RectTransform? _modifierRect = null;

    [SerializeField]
    private RectTransform? _specBackRect = null;

    [SerializeField]
    private PaymentButton? _buyButton = null;

    [SerializeField]
    private Button? _installingButton = null;

    [SerializeField]
    private TextElement? _warningText = null;

    [SerializeField]
    private UIBase.Timer? _installTimer = null;

    [SerializeField]
    private UpgradeSpeedupPanel? _speedupPanel = null;

    private float _startWidth;
    private float _valueShare;
    private float _modifierShare;
    private float _restShare;
    private RovakDesc? _car;
    private CarUpgradeData? _upgradeData;
    private RovakDesc.PendingUpgrade? _pendingUpgrade;
    private double _baseValue;
    private double _maxValue;
    private double _delta;
    private double _currentValue;
    private bool _buyBound;
    private int _speedupPrice;
    private MetaTimeService? _time;
    private KyAdsManager? _ads;
    private IGameEventSender? _events;
    private UIViewManager? _viewManager;

    /// <summary>An affordable buy press: the upgrade to start.</summary>
    public event Action<CarUpgradeData>? BuyButtonClick;

    /// <summary>A speed-up: the pending upgrade, and true when an advert earned it.</summary>
    public event Action<RovakDesc.PendingUpgrade, bool>? SpeedupButtonClick;

    public SkillData? Skill => _skill.Asset;

    public PropSlotData? Slot => _slot.Asset;

    /// <summary>The upgrade shown, offered or installing.</summary>
    public CarUpgradeData? Upgrade => _upgradeData;

    /// <summary>The soft-currency price the speed-up panel shows.</summary>
    public int SpeedupPrice => _speedupPrice;

    [Inject]
    public void Inject(MetaTimeService time, KyAdsManager ads, IGameEventSender events)
    {
        _time = time;
        _ads = ads;
        _events = events;
    }

    public void SetCar(RovakDesc car)
    {
        ArgumentNullException.ThrowIfNull(car);
        _car = car;
        if (Skill is not { } skill)
        {
            return;
        }

        _baseValue = car.GetBaseSkill(skill) ?? 0;
        _maxValue = car.GetMaxSkillValue(skill);
        _delta = IsLowerBetter(skill) && _baseValue > _maxValue ? _baseValue - _maxValue : _maxValue;
    }

    /// <summary>Shows <paramref name="newValue"/> as text and bar, and clears both offer and installing displays.</summary>
    public void SetValue(double newValue)
    {
        _modifierRect?.SceneObject.SetActive(false);
        _modifier?.SceneObject.SetActive(false);
        _buyButton?.SceneObject.SetActive(false);
        _installingButton?.SceneObject.SetActive(false);
        _speedupPanel?.SceneObject.SetActive(false);
        _warningText?.SceneObject.SetActive(false);
        UnbindBuy();
        _currentValue = newValue;
        _modifierShare = 0f;
        if (_skillValue != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_skillValue, "{0}cd", Format(newValue));
        }

        var ratio = Ratio();
        _valueShare = ratio;
        _restShare = 1f - ratio;
        _valueRect?.SceneObject.SetActive(ratio > Sliver);
        _specBackRect?.SceneObject.SetActive(ratio < 1f - Sliver);
        AdjustWidths();
    }

    /// <summary>Shows what <paramref name="upgrade"/> changes against the upgrade installed in its slot.</summary>
    public void UpdateModifier(CarUpgradeData upgrade)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        _modifierRect?.SceneObject.SetActive(true);
        _modifier?.SceneObject.SetActive(true);
        var change = FirstAdd(upgrade.SkillTable, Skill) - InstalledAdd(upgrade);
        if (_modifier != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_modifier, "{0}cd", (change < 0 ? string.Empty : "+") + Format(change));
        }

        _modifierShare = Share(Math.Abs(change));
        _restShare = 1f - Ratio() - _modifierShare;
        _specBackRect?.SceneObject.SetActive(_restShare > Sliver);
        AdjustWidths();
    }

    /// <summary>The offer display: the buy button for an upgrade on sale, else why it is not.</summary>
    public void SetUpgradeInfo(UpgradeInfo upgrade)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        if (upgrade.Id.Asset is not { } data)
        {
            return;
        }

        _upgradeData = data;
        _pendingUpgrade = null;
        UpdateModifier(data);
        if (upgrade.Status is UpgradeAvailabilityStatus.Available or UpgradeAvailabilityStatus.NeedMoney)
        {
            if (data.Price.Currency.Asset != null && _buyButton != null)
            {
                _buyButton.SceneObject.SetActive(true);
                _buyButton.SetPrice(data.Price, true);
                BindBuy();
            }

            return;
        }

        if (_warningText != null)
        {
            _warningText.SceneObject.SetActive(true);
            LocalizationUtils.SetLocalizedKeyOrOrigText(_warningText, upgrade.Info, upgrade.InfoArg);
        }
    }

    /// <summary>The installing display: the countdown to the pending upgrade's due time and the speed-up button.</summary>
    public void SetInstallingUpgrade(RovakDesc.PendingUpgrade pendingUpgrade)
    {
        ArgumentNullException.ThrowIfNull(pendingUpgrade);
        _pendingUpgrade = pendingUpgrade;
        _upgradeData = pendingUpgrade.Upgrade.Asset;
        if (_upgradeData != null)
        {
            UpdateModifier(_upgradeData);
        }

        UnbindBuy();
        _buyButton?.SceneObject.SetActive(false);
        if (_installingButton != null)
        {
            _installingButton.SceneObject.SetActive(true);
            _installingButton.Interactable = true;
        }

        if (_installTimer != null && _time != null)
        {
            var left = pendingUpgrade.DueTime - _time.Time;
            _installTimer.SetTimeSpan(left < TimeSpan.Zero ? TimeSpan.Zero : left, false);
        }
    }

    /// <summary>The installing button: the speed-up panel with its price, and its advert button when an advert is ready.</summary>
    public void OnInstallingButtonClicked()
    {
        if (_pendingUpgrade == null || _speedupPanel == null)
        {
            return;
        }

        if (_installingButton != null)
        {
            _installingButton.Interactable = false;
        }

        _speedupPrice = StoreService.SpeedupCost(_upgradeData, GameSettings.Instance ?? new GameSettings());
        _speedupPanel.SceneObject.SetActive(true);
        _speedupPanel.SetSpeedupPrice(new CurrencyAmount(PropSettings.Instance?.SoftCurrency.Asset, _speedupPrice), OnSpeedupBuyClicked);
        var advert = _ads is { IsRewardedVideoAvailable: true };
        _speedupPanel.SetAdButtonActive(advert);
        if (advert)
        {
            _events?.SendEvent<AdAppearedEvent>(e => e.Placement = SpeedupPlacement);
        }
    }

    /// <summary>The speed-up panel's advert button: a rewarded advert, whose reward speeds the upgrade up.</summary>
    public void OnAdButtonClicked()
    {
        if (_pendingUpgrade is not { } pending || _ads is not { IsRewardedVideoAvailable: true } ads)
        {
            return;
        }

        ads.ShowRewardedVideo(() => SpeedupButtonClick?.Invoke(pending, true), new AnalyticsContext(SpeedupPlacement, _upgradeData?.Name ?? string.Empty));
    }

    /// <summary>
    /// The share of the full bar that <paramref name="value"/> fills against <paramref name="divisor"/>, the divisor
    /// taken in single precision; a zero divisor (a skill without a range) fills nothing.
    /// </summary>
    public static float ShareOf(double value, double divisor)
    {
        var d = (float)divisor;
        return d == 0f ? 0f : (float)(value / d);
    }

    /// <summary>The width factor of each shown bar: 3 % wider with three bars, 3 % narrower with one.</summary>
    public static float WidthFactor(int shownBars) => 1f + (Sliver * (shownBars - 2));

    protected override void Awake()
    {
        _viewManager = SceneObject.GetComponentInParent<UIViewManager>();
        if (Slot is { } slot)
        {
            if (_skillIcon != null)
            {
                _skillIcon.Sprite = slot.Image;
            }

            if (_skillName != null)
            {
                LocalizationUtils.SetLocalizedKeyOrOrigText(_skillName, slot.Title);
            }
        }

        if (_valueRect != null)
        {
            _startWidth = _valueRect.SizeDelta.X;
        }

        _installingButton?.OnClick.AddListener(OnInstallingButtonClicked);
        _speedupPanel?.Bind(this);
    }

    protected override void OnDisable() => UnbindBuy();

    private static bool IsLowerBetter(SkillData skill) => SkillsSettings.Instance?.TimeToMaxSpeed.Guid == skill.Guid;

    private static double FirstAdd(SkillTable table, SkillData? skill)
    {
        if (skill == null)
        {
            return 0;
        }

        foreach (var mod in table.Mods)
        {
            if (mod.Skill.Guid == skill.Guid)
            {
                return mod.Add;
            }
        }

        return 0;
    }

    // What the upgrade installed in the same slot adds: its first modifier that names a skill.
    private double InstalledAdd(CarUpgradeData upgrade)
    {
        var installed = PropSettings.Instance?.InstalledCarUpgradesPlacement.Asset;
        if (_car == null || installed == null || _car.Inventory.FindPropInSlot(upgrade.Slot.Asset, installed) is not CarUpgradeData current)
        {
            return 0;
        }

        foreach (var mod in current.SkillTable.Mods)
        {
            if (!mod.Skill.IsNull)
            {
                return mod.Add;
            }
        }

        return 0;
    }

    private float Ratio()
    {
        var skill = Skill;
        return skill != null && IsLowerBetter(skill) ? ShareOf(_baseValue - _currentValue, _delta) : ShareOf(_currentValue, _maxValue);
    }

    private float Share(double amount) => ShareOf(amount, Skill != null && IsLowerBetter(Skill) ? _delta : _maxValue);

    private string Format(double value)
    {
        var format = Skill?.Format;
        return string.IsNullOrEmpty(format) ? value.ToString(CultureInfo.InvariantCulture) : string.Format(CultureInfo.InvariantCulture, format, value);
    }

    // Each shown bar takes its share of the full width, widened or narrowed by how many bars show; they follow each
    // other from the left in the order value, change, rest.
    private void AdjustWidths()
    {
        var shown = 0;
        shown += _valueRect is { SceneObject.ActiveSelf: true } ? 1 : 0;
        shown += _modifierRect is { SceneObject.ActiveSelf: true } ? 1 : 0;
        shown += _specBackRect is { SceneObject.ActiveSelf: true } ? 1 : 0;
        var factor = WidthFactor(shown);
        var left = Place(_valueRect, _valueShare, factor, 0f);
        left = Place(_modifierRect, _modifierShare, factor, left);
        Place(_specBackRect, _restShare, factor, left);
    }

    private float Place(RectTransform? bar, float share, float factor, float left)
    {
        if (bar == null || !bar.SceneObject.ActiveSelf)
        {
            return left;
        }

        var width = Math.Max(0f, share) * _startWidth * factor;
        bar.SizeDelta = new Vector2(width, bar.SizeDelta.Y);
        bar.AnchoredPosition = new Vector2(left, bar.AnchoredPosition.Y);
        return left + width;
    }

    private void BindBuy()
    {
        if (!_buyBound && _buyButton != null)
        {
            _buyButton.OnClick += OnBuyClicked;
            _buyBound = true;
        }
    }

    private void UnbindBuy()
    {
        if (_buyBound && _buyButton != null)
        {
            _buyButton.OnClick -= OnBuyClicked;
        }

        _buyBound = false;
    }

    private void OnBuyClicked(bool canPay)
    {
        if (_upgradeData is not { } upgrade)
        {
            return;
        }

        if (!canPay)
        {
            if (_viewManager != null && upgrade.Price.Currency.Asset is { } currency)
            {
                PopupManager.ShowNoMoneyWarning(_viewManager, upgrade.Price.Amount, currency);
            }

            return;
        }

        // One purchase per set-up: the host sets the widget up again.
        UnbindBuy();
        BuyButtonClick?.Invoke(upgrade);
    }

    private void OnSpeedupBuyClicked(bool canPay)
    {
        if (_pendingUpgrade is not { } pending)
        {
            return;
        }

        if (!canPay)
        {
            if (_viewManager != null && PropSettings.Instance?.SoftCurrency.Asset is { } soft)
            {
                PopupManager.ShowNoMoneyWarning(_viewManager, _speedupPrice, soft);
            }

            return;
        }

        SpeedupButtonClick?.Invoke(pending, false);
    }
}
