using System.Globalization;
using Veltrand.Analytics;
using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;
using Veltrand.UI.Popups;

namespace Veltrand.UI.UIBase;

/// <summary>
/// Shows the queued congratulations one popup at a time whenever the lobby or the tournament screen comes up (or one
/// is queued while they are up), and opens the not-enough-currency popup. It keeps no queue of its own: the queue
/// is <see cref="CongratulationsManager.PendingCongratulations"/>. Only one run shows popups at a time; it takes
/// the entries queued meanwhile after each close, so no shown congratulation is replaced before it is read.
/// Main thread only.
/// </summary>
public sealed class PopupManager : IInitializable, IDisposable
{
    private readonly IGameEventListener _listener;
    private readonly CongratulationsManager _congratulations;
    private readonly ReadinessService _readiness;
    private readonly UIViewManager _viewManager;
    private Subscriptions _subscriptions;
    private Task? _run;

    public PopupManager(IGameEventListener listener, CongratulationsManager congratulations, ReadinessService readiness, UIViewManager viewManager)
    {
        _listener = listener;
        _congratulations = congratulations;
        _readiness = readiness;
        _viewManager = viewManager;
    }

    public void Initialize()
    {
        _subscriptions += _listener.Subscribe<UIViewActivatedGameEvent>(e => TryShowCongratulationsInView(e.Config).Forget());
        _subscriptions += _listener.Subscribe<CongratulationsChangedGameEvent>(e =>
        {
            if (e.ShowNow)
            {
                TryShowCongratulationsInView(null).Forget();
            }
        });
    }

    public void Dispose() => _subscriptions.Dispose();

    /// <summary>Shows the congratulations when <paramref name="activatedView"/> (none: the current screen) is the lobby or the tournament screen.</summary>
    public async Task TryShowCongratulationsInView(UIViewConfig? activatedView)
    {
        if (ViewConfigStore.Instance is not { } store)
        {
            return;
        }

        var view = activatedView ?? _viewManager.GetCurrentScreen();
        if (view == null || (!ReferenceEquals(view, store.LobbyScreen.Asset) && !ReferenceEquals(view, store.TournamentScreen.Asset)))
        {
            return;
        }

        await ShowCongratulations();
    }

    /// <summary>Shows every pending congratulation in turn, each after the previous one closed; joins a run already under way.</summary>
    public Task ShowCongratulations()
    {
        if (_run is { IsCompleted: false } running)
        {
            return running;
        }

        _run = Run();
        return _run;
    }

    /// <summary>Opens the not-enough-currency popup for a price in a currency.</summary>
    public void ShowNoMoneyWarning(int price, CurrencyData currency) => ShowNoMoneyWarning(_viewManager, price, currency);

    /// <summary>Opens the not-enough-currency popup through <paramref name="viewManager"/> (for views, which reach the manager above them).</summary>
    public static void ShowNoMoneyWarning(UIViewManager viewManager, int price, CurrencyData currency)
    {
        ArgumentNullException.ThrowIfNull(viewManager);
        if (ViewConfigStore.Instance?.NoMoneyPopup.Asset is not { } config)
        {
            return;
        }

        // The game's soft currency is known by the prop settings; its asset is not named "SoftCurrency" here.
        var soft = currency.Name == "SoftCurrency" || ReferenceEquals(currency, PropSettings.Instance?.SoftCurrency.Asset);
        var key = soft ? NoMoneyView.SoftCurrencyKey : NoMoneyView.HardCurrencyKey;
        var text = UiStrings.Instance?.NoMoneyWarning ?? string.Empty;
        var amount = price.ToString("N0", CultureInfo.InvariantCulture);
        viewManager.Show<NoMoneyView>(config, v => v.SetWarningInfo(text, amount, key));
    }

    private async Task Run()
    {
        if (!_readiness.Ready || ViewConfigStore.Instance?.CongratulationsPopup.Asset is not { } popup)
        {
            return;
        }

        while (_congratulations.PendingCongratulations.Count > 0)
        {
            var info = _congratulations.PendingCongratulations[0];
            var rewards = new Reward[info.Rewards.Length];
            for (var i = 0; i < rewards.Length; i++)
            {
                rewards[i] = info.Rewards[i].ToReward();
            }

            _viewManager.Show<CongratulationsView>(popup, v => v.SetInfo(info.Text, rewards, info.Arg1, info.Arg2, info.Arg3));
            _congratulations.ConsumeCongratulation(info);
            if (info.Type == "level_up")
            {
                FunnelState.Game.SendFunnelEvent(3, 1);
            }

            await _viewManager.WaitClosed(popup);
        }
    }
}
