/*
 * Fills a row of currency widgets and routes their plus presses to the bank or the refuel popup.
 * Start pairs widgets with currencies by index, hooks up the presses and marks the panel filled;
 * from then on Refresh rereads the player's amounts, once directly and again on every
 * PlayerPropMovedGameEvent. Inject has to run before Start, since without a player nothing is
 * filled. OnDisable undoes the subscriptions and the filled mark.
 */
using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;
using Veltrand.UI.Bank;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Money;

/// <summary>
/// The currency panel of the meta screens: widget i shows currency i and follows every prop move; a plus press
/// leads to the bank on the currency's tab or, for fuel below the refill level, to the refuel popup.
/// </summary>
public sealed class MoneyView : BehaviourView
{
    [SerializeField]
    private MoneyWidget[] _moneyWidgets = [];

    [SerializeField]
    private DataId<CurrencyData>[] _currencies = [];

    [SerializeField]
    private Image? _fader = null;

    private MetaPlayer? _player;
    private UIViewManager? _viewManager;
    private IGameEventListener? _listener;
    private Subscriptions _subscriptions;
    /// <summary>
    /// Set once Start has passed its length check, so Refresh can index _currencies by widget
    /// without a check of its own.
    /// </summary>
    private bool _filled;

    [Inject]
    public void Inject(MetaPlayer player, IGameEventListener listener)
    {
        _player = player;
        _listener = listener;
    }

    /// <summary>Dims the panel under its fader (the pick-a-card popup keeps it open this way).</summary>
    public void Hide() => _fader?.SceneObject.SetActive(true);

    /// <summary>Every widget's amount again.</summary>
    public void Refresh()
    {
        if (!_filled || _player == null)
        {
            return;
        }

        // A currency whose asset is missing is skipped, and its widget keeps the text it had.
        for (var i = 0; i < _moneyWidgets.Length; i++)
        {
            if (_currencies[i].Asset is { } currency)
            {
                _moneyWidgets[i].SetCount(_player.GetMoney(currency));
            }
        }
    }

    protected override void Awake() => _viewManager = SceneObject.GetComponentInParent<UIViewManager>();

    protected override void Start()
    {
        // The fader goes off before the guard below, so the panel starts undimmed even when it
        // cannot be filled.
        _fader?.SceneObject.SetActive(false);
        if (_player == null || _moneyWidgets.Length == 0 || _currencies.Length < _moneyWidgets.Length)
        {
            return;
        }

        for (var i = 0; i < _moneyWidgets.Length; i++)
        {
            if (_currencies[i].Asset is { } currency)
            {
                // The currency goes in before Refresh runs, because SetCount reads the maximum
                // from the currency and player stored in the widget.
                _moneyWidgets[i].SetCurrency(currency, _player);
                _moneyWidgets[i].OnPlusClicked += BuyCurrency;
            }
        }

        _filled = true;
        Refresh();
        if (_listener != null)
        {
            _subscriptions += _listener.Subscribe<PlayerPropMovedGameEvent>(_ => Refresh());
        }
    }

    protected override void OnDisable()
    {
        _subscriptions.Dispose();
        _subscriptions = default;
        foreach (var widget in _moneyWidgets)
        {
            widget.ClearPlusListeners();
        }

        _filled = false;
    }

    private void BuyCurrency(CurrencyData currency)
    {
        var props = PropSettings.Instance;
        var store = ViewConfigStore.Instance;
        if (props == null || store == null || _viewManager == null || _player == null)
        {
            return;
        }

        // Currencies are told apart by asset reference, so a copy with equal values would match no
        // branch.
        if (ReferenceEquals(currency, props.SoftCurrency.Asset))
        {
            OpenBank(store, BankTabWidget.TabType.Money);
        }
        else if (ReferenceEquals(currency, props.HardCurrency.Asset))
        {
            // The refuel popup needs fuel strictly below RefuelAmount: with 20, a player holding
            // 19 gets it and one holding 20 gets nothing. Missing game settings count as 0, which
            // a non-negative amount never falls below.
            OpenBank(store, BankTabWidget.TabType.Coins);
        }
        else if (ReferenceEquals(currency, props.Fuel.Asset)
            && _player.GetMoney(currency) < (GameSettings.Instance?.RefuelAmount ?? 0)
            && store.RefuelPopup.Asset is { } refuel)
        {
            _viewManager.Show(refuel);
        }
    }

    private void OpenBank(ViewConfigStore store, BankTabWidget.TabType tab)
    {
        // Does nothing when the bank is already the current screen, so the tab shown there stays
        // as it is. BuyCurrency has checked _viewManager for null before calling.
        if (store.BankScreen.Asset is { } bank && !ReferenceEquals(_viewManager!.GetCurrentScreen(), bank))
        {
            _viewManager.Show<BankView>(bank, v => v.SetView(tab));
        }
    }
}
