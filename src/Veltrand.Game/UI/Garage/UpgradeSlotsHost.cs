/*
 * Connects the slot widgets to the store and the current car in both directions. Refresh pushes
 * state out, running SetUp on each widget to show a pending upgrade, else the store's next one.
 * Presses come back as widget events, go to the store and end in another Refresh. Two game events
 * also trigger Refresh while the component is enabled, so Inject has to run before OnEnable for
 * those subscriptions to exist.
 */
using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;

namespace Veltrand.UI.Garage;

/// <summary>
/// Sets timed-upgrade slot widgets up for the current car over the car store: the next upgrade of each slot or the
/// one installing, a buy starts it, a speed-up brings it forward. No game screen holds the widgets; the garage's
/// developer scene does, through this.
/// </summary>
public sealed class UpgradeSlotsHost : Component
{
    [SerializeField]
    private UpgradeWidget[] _widgets = [];

    private Subscriptions _subs;
    private MetaPlayer? _player;
    private StoreService? _store;
    private IGameEventListener? _listener;

    public IReadOnlyList<UpgradeWidget> Widgets => _widgets;

    [Inject]
    public void Inject(MetaPlayer player, StoreService store, IGameEventListener listener)
    {
        _player = player;
        _store = store;
        _listener = listener;
    }

    /// <summary>Sets every widget up again from the current car.</summary>
    public void Refresh()
    {
        foreach (var widget in _widgets)
        {
            SetUp(widget);
        }
    }

    protected override void OnEnable()
    {
        foreach (var widget in _widgets)
        {
            widget.BuyButtonClick += OnBuy;
            widget.SpeedupButtonClick += OnSpeedup;
        }

        if (_listener != null)
        {
            _subs += _listener.Subscribe<PlayerAddedCarUpgradeGameEvent>(_ => Refresh());
            _subs += _listener.Subscribe<PlayerCarUpgradeActivatedGameEvent>(_ => Refresh());
        }
    }

    protected override void Start() => Refresh();

    protected override void OnDisable()
    {
        foreach (var widget in _widgets)
        {
            widget.BuyButtonClick -= OnBuy;
            widget.SpeedupButtonClick -= OnSpeedup;
        }

        // Resetting to default after the dispose lets the next OnEnable collect its subscriptions
        // from empty.
        _subs.Dispose();
        _subs = default;
    }

    private void SetUp(UpgradeWidget widget)
    {
        // With any of these missing the widget is left exactly as it was, not cleared.
        if (_player?.CurrentCar is not { } car || _store == null || widget.Skill is not { } skill || widget.Slot is not { } slot)
        {
            return;
        }

        // SetCar comes first because SetValue computes the bar's share from the range it stores;
        // SetValue then hides the offer and installing displays, so a slot with neither shows just
        // its value.
        widget.SetCar(car);
        widget.SetValue(car.Skills.GetSkill(skill));
        // The first pending upgrade for this slot wins, and the store is then not asked for an
        // offer.
        foreach (var pending in car.PendingUpgrades)
        {
            if (pending.Upgrade.Asset?.Slot.Guid == slot.Guid)
            {
                widget.SetInstallingUpgrade(pending);
                return;
            }
        }

        if (_store.GetAvailableUpgrade(car, slot) is { } next)
        {
            widget.SetUpgradeInfo(next);
        }
    }

    private void OnBuy(Veltrand.GamePlay.Data.So.CarUpgradeData upgrade)
    {
        if (_player?.CurrentCar is { } car && _store != null)
        {
            _store.BuyUpgrade(car.CarId, upgrade);
            // The widget unbinds its buy button before raising the event, so without this set-up
            // it would ignore further presses.
            Refresh();
        }
    }

    private void OnSpeedup(RovakDesc.PendingUpgrade pending, bool isAd)
    {
        if (_player == null || _store == null)
        {
            return;
        }

        _store.SpeedupUpgrade(pending, isAd);
        // Ticks before the refresh, so the widgets are set up from the state the tick leaves.
        _player.Tick();
        Refresh();
    }
}
