using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.l10n;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;

namespace Veltrand.UI.Garage;

/// <summary>
/// The button of one unit kind of the current car on the upgrade screen: the kind's picture and name, the unit's
/// quality background and level stars, and an up arrow while something can be done to the unit. From
/// <see cref="SetUnitData"/> until it is disabled it follows every level-up, part installation and craft by
/// reading the current car's unit of its kind again.
/// </summary>
public sealed class CarUnitWidget : Component
{
    [SerializeField]
    private DataId<CarUnitKindData> _unitKind;

    [SerializeField]
    private Button? _unitButton = null;

    [SerializeField]
    private Image? _background = null;

    [SerializeField]
    private Image? _unitIcon = null;

    [SerializeField]
    private TextElement? _unitName = null;

    [SerializeField]
    private Image[] _stars = [];

    [SerializeField]
    private Color _activeStar = Color.White;

    [SerializeField]
    private Color _inactiveStar = Color.Grey;

    [SerializeField]
    private SceneObject? _upArrow = null;

    private CarUnitData? _unit;
    private bool _canLevelUp;
    private Subscriptions _subs;
    private MetaPlayer? _player;
    private CarUnitManager? _units;
    private IGameEventListener? _listener;

    /// <summary>Raised on a press with the unit kind and whether the unit can be levelled up now.</summary>
    public event Action<CarUnitKindData, bool>? OnClick;

    public CarUnitKindData? Kind => _unitKind.Asset;

    public CarUnitData? Unit => _unit;

    public bool CanLevelUp => _canLevelUp;

    /// <summary>Whether the up arrow shows.</summary>
    public bool ShowsUpArrow => _upArrow is { ActiveSelf: true };

    [Inject]
    public void Inject(MetaPlayer player, CarUnitManager units, IGameEventListener listener)
    {
        _player = player;
        _units = units;
        _listener = listener;
    }

    public void SetUnitData(CarUnitData? unit)
    {
        _unit = unit;
        if (Kind?.Slot.Asset is { } slot)
        {
            if (_unitIcon != null)
            {
                _unitIcon.Sprite = slot.Image;
            }

            if (_unitName != null)
            {
                LocalizationUtils.SetLocalizedKeyOrOrigText(_unitName, slot.Title);
            }
        }

        _subs.Dispose();
        _subs = default;
        if (_listener != null)
        {
            _subs += _listener.Subscribe<CarUnitPartInstalledGameEvent>(_ => Reload());
            _subs += _listener.Subscribe<CarUnitLeveledUpGameEvent>(_ => Reload());
            _subs += _listener.Subscribe<ItemsCraftedGameEvent>(_ => Reload());
        }

        Refresh();
    }

    protected override void Awake() => _unitButton?.OnClick.AddListener(Clicked);

    protected override void OnDisable()
    {
        OnClick = null;
        _subs.Dispose();
        _subs = default;
    }

    private void Clicked()
    {
        if (Kind is { } kind)
        {
            OnClick?.Invoke(kind, _canLevelUp);
        }
    }

    private void Reload()
    {
        _unit = Kind is { } kind ? _player?.CurrentCar?.GetUnit(kind) : null;
        Refresh();
    }

    private void Refresh()
    {
        var unit = _unit;
        var car = _player?.CurrentCar;
        var soft = PropSettings.Instance?.SoftCurrency.Asset;
        if (unit == null || car == null || soft == null || _units == null)
        {
            _canLevelUp = false;
            _upArrow?.SetActive(false);
            foreach (var star in _stars)
            {
                star.SceneObject.SetActive(false);
            }

            return;
        }

        if (_background != null)
        {
            _background.Sprite = unit.Quality.Asset?.UnitBackground ?? string.Empty;
        }

        _canLevelUp = _units.CanLevelUpCarUnit(car, unit, soft, out _);
        _upArrow?.SetActive(_canLevelUp || AnyPartInstallable(car, unit, soft) || CanRaiseQuality(car, unit));
        UnitStars.Show(_stars, unit, _activeStar, _inactiveStar);
    }

    private bool AnyPartInstallable(RovakDesc car, CarUnitData unit, CurrencyData soft)
    {
        var parts = unit.CurrentLevelInfo.Parts ?? [];
        foreach (var slot in unit.CurrentLevelSlots)
        {
            if (!slot.Installed && parts[slot.Index].Item.Asset is { } part && _units!.CanInstallCarUnitPart(car, unit, part, soft, out _))
            {
                return true;
            }
        }

        return false;
    }

    // A complete unit below the final quality whose next quality the car's level allows.
    private static bool CanRaiseQuality(RovakDesc car, CarUnitData unit) =>
        unit.IsComplete() && !UnitStars.IsFinalQuality(unit) && SkillsSettings.Instance?.CarLevel.Asset is { } carLevel
        && (unit.Quality.Asset?.Level ?? 0) + 1 < car.Skills.GetSkillInt(carLevel);
}
