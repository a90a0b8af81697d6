using Veltrand.Analytics;
using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Engine.Analytics;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Store;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.SaveSystem;

namespace Veltrand.GamePlay.Services;

/// <summary>
/// The game's only client of the platform store. Builds the catalogue from the purchase handlers, starts the store
/// once the analytics device id is known (or after <see cref="DeviceIdWait"/>), starts purchases, hands each bought
/// product to the first handler that knows it and confirms it only once the save holding its grant is written; a
/// transaction handed over again whose id is saved is confirmed without a second grant. Answers price questions
/// with the store's prices, or the game data's while the store is not ready. Started in the last start-up group.
/// Main thread only.
/// </summary>
public sealed partial class KyIapManager : AsyncInitializableBase, IStoreListener, IDisposable
{
    /// <summary>How long the store start waits for the analytics device id when the build values say nothing.</summary>
    public static readonly TimeSpan DefaultDeviceIdWait = TimeSpan.FromSeconds(10);

    private readonly MetaPlayer _player;
    private readonly IGameEventSender _eventSender;
    private readonly BlackoutOverlay? _blackoutOverlay;
    private readonly IReadOnlyList<IPurchaseHandler> _purchaseHandlers;
    private readonly IStore _store;
    private readonly AppMetricaClient? _appMetrica;
    private readonly PurchaseHistory _history;
    private readonly SaveManager _save;
    private readonly TaskCompletionSource _purchasingInitTcs = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly HashSet<string> _completing = new(StringComparer.Ordinal);

    private Subscriptions _subses;
    private bool _updatingProducts;
    private IStoreController? _controller;
    private IStoreExtensions? _extensions;
    private AppMetricaRevenueService? _metricaRevenueService;
    private AnalyticsContext? _purchaseAnalyticsContext;
    private bool _purchaseInProgress;
    private string? _purchaseProductId;
    private Task _start = Task.CompletedTask;

    public KyIapManager(
        MetaPlayer player,
        IGameEventSender eventSender,
        IGameEventListener eventListener,
        IEnumerable<IPurchaseHandler> purchaseHandlers,
        IStore store,
        PurchaseHistory history,
        SaveManager save,
        BlackoutOverlay? blackoutOverlay = null,
        AppMetricaClient? appMetrica = null)
    {
        _player = player;
        _eventSender = eventSender;
        _purchaseHandlers = [.. purchaseHandlers];
        _store = store;
        _history = history;
        _save = save;
        _blackoutOverlay = blackoutOverlay;
        _appMetrica = appMetrica;
        _subses += eventListener.Subscribe<PurchaseProductChangedGameEvent>(_ => UpdateProductsAsync().Forget());
    }

    public override int InitOrder => 1;

    public bool IsPurchasingInitialized => _purchasingInitTcs.Task.IsCompletedSuccessfully;

    /// <summary>How long the start waits for the device id; then the store starts without it.</summary>
    public TimeSpan DeviceIdWait { get; set; } = DefaultDeviceIdWait;

    /// <summary>The store start under way since <see cref="AsyncInitializableBase.InitializeAsync"/>; it ends when the products are fetched or the start failed.</summary>
    public Task StartTask => _start;

    /// <summary>A purchase the player started is waiting for the store's answer.</summary>
    public bool PurchaseInProgress => _purchaseInProgress;

    public IStoreExtensions? Extensions => _extensions;

    public void Dispose()
    {
        _subses.Dispose();
        _metricaRevenueService?.Dispose();
    }

    public void OnInitialized(IStoreController controller, IStoreExtensions extensions)
    {
        _controller = controller ?? throw new ArgumentNullException(nameof(controller));
        _extensions = extensions;
        _purchasingInitTcs.TrySetResult();
        Log.Info("[iap] OnInitialized");
        _eventSender.SendEmptyEvent<PurchasingInitializedGameEvent>();
    }

    public void OnInitializeFailed(InitializationFailureReason reason)
    {
        Log.Info("[iap] OnInitializeFailed");
        _purchasingInitTcs.TrySetException(new InvalidOperationException($"Purchase init failed: error={reason}"));
    }

    public void OnInitializeFailed(InitializationFailureReason reason, string? message)
    {
        if (message == null)
        {
            OnInitializeFailed(reason);
            return;
        }

        Log.Info("[iap] OnInitializeFailed: " + message);
        _purchasingInitTcs.TrySetException(new InvalidOperationException($"Purchase init failed: error={reason}, message={message}"));
    }

    /// <summary>Fetches the catalogue products the store does not list yet; a fetch under way makes this do nothing.</summary>
    public async Task UpdateProductsAsync()
    {
        if (!IsPurchasingInitialized || _controller is not { } controller)
        {
            return;
        }

        var catalog = new ProductCatalog();
        foreach (var handler in _purchaseHandlers)
        {
            await handler.FillCatalogAsync(catalog);
        }

        var missing = catalog.Items.Where(i => controller.Products.WithId(i.Id) == null).Select(i => i.Definition).ToHashSet();
        if (missing.Count == 0 || _updatingProducts)
        {
            return;
        }

        _updatingProducts = true;
        controller.FetchAdditionalProducts(
            missing,
            () =>
            {
                _updatingProducts = false;
                _eventSender.SendEmptyEvent<PurchasingProductsAreUpdatedGameEvent>();
                UpdateProductsAsync().Forget();
            },
            (reason, message) =>
            {
                _updatingProducts = false;
                Log.Error($"[iap] Cannot update products: r={reason}, msg={message}");
            });
    }

    /// <summary>Does nothing: the store restores by handing open transactions over again at its start.</summary>
    public void RestorePurchases(Action<bool> onRestored)
    {
    }

    public void OnRestored(bool result)
    {
        _blackoutOverlay?.Off();
        Log.Info("[iap] Restore result: " + (result ? "True" : "False"));
    }

    protected override Task DoInitializeAsync()
    {
        _start = WaitPurchasingInitialized();
        return Task.CompletedTask;
    }

    private async Task WaitPurchasingInitialized()
    {
        try
        {
            var catalog = new ProductCatalog();
            foreach (var handler in _purchaseHandlers)
            {
                handler.FillCatalogAsync(catalog).Forget();
            }

            // Waiting for ever would leave paid transactions of an earlier run unrestored.
            if (_player.AppMetricaKey == null)
            {
                await AsyncTasks.WhenAny(_player.AppMetricaKeyArrived, MainThread.DelayUnscaled(DeviceIdWait));
            }

            if (_player.AppMetricaKey == null)
            {
                Log.Warning($"[iap] no analytics device id after {DeviceIdWait.TotalSeconds:0.#} s: the store starts without it");
            }

            _store.Initialize(this, catalog);
            _metricaRevenueService = new AppMetricaRevenueService(_appMetrica ?? AnalyticsBackend.Current.Clients.AppMetrica, false);
            await _purchasingInitTcs.Task;
            _eventSender.SendEmptyEvent<PurchasingProductsAreUpdatedGameEvent>();
            await UpdateProductsAsync();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
