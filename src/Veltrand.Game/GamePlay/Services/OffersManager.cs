using System.Globalization;
using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.SaveSystem;

namespace Veltrand.GamePlay.Services;

/// <summary>
/// The time-limited offers: they appear when the player reaches their level, expire after their duration (renewing
/// at once when they auto-renew, else coming back at a later refresh) and are granted when bought. Also the
/// advert-rewarded lots, which no advert ever unlocks here. Saved under "offers". Refreshes run when content has
/// arrived, once after the save is loaded, on each level change and at the earliest expiry, one at a time.
/// Main thread only.
/// </summary>
public sealed partial class OffersManager : IPersistent, ITickable, IDisposable
{
    public const string PendingOffersKey = "PendingOffers";
    public const string OfferRestoredPrefix = "OfferRestored_";

    private readonly IGameEventSender _eventSender;
    private readonly MetaTimeService _timeService;
    private readonly MetaPlayer _player;
    private readonly CongratulationsManager? _congratulationsManager;
    private readonly ContentDownloadingManager? _contentDownloadingManager;
    private readonly IDevicePreferences _preferences;
    private readonly PurchaseHistory? _history;

    [Stored]
    private List<OfferInfo> _offers = [];

    [Stored]
    private List<AdsOfferInfo> _adsOffers = [];

    private Subscriptions _subses;
    private MetaTime? _refreshOffersTime;
    private MetaTime? _refreshAdsOffersTime;
    private List<string> _pendingOffers = [];
    private bool _canGetPendingPurchase;
    private bool _refreshing;
    private bool _refreshAgain;
    private bool _refreshingAds;

    public OffersManager(
        IGameEventListener eventListener,
        IGameEventSender eventSender,
        MetaTimeService timeService,
        MetaPlayer player,
        CongratulationsManager? congratulationsManager = null,
        ContentDownloadingManager? contentDownloadingManager = null,
        IDevicePreferences? preferences = null,
        PurchaseHistory? history = null)
    {
        _eventSender = eventSender;
        _timeService = timeService;
        _player = player;
        _congratulationsManager = congratulationsManager;
        _contentDownloadingManager = contentDownloadingManager;
        _preferences = preferences ?? new DevicePreferences(null);
        _history = history;

        ReadPendingOffers();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} loaded {1} pending offers", nameof(OffersManager), _pendingOffers.Count));
        _subses += eventListener.Subscribe<AllContentDownloadedGameEvent>(_ => RefreshAllAsync().Forget());
        _subses += eventListener.Subscribe<PlayerPropMovedGameEvent>(e =>
        {
            if (PropSettings.Instance is { } settings && settings.LevelProp == e.Change.Prop)
            {
                RefreshOffers().Forget();
            }
        });
    }

    public string DataKey => "offers";

    public IReadOnlyList<OfferInfo> Offers => _offers;

    /// <summary>When the next offer refresh is due; none while no active offer expires.</summary>
    public MetaTime? RefreshOffersTime => _refreshOffersTime;

    /// <summary>The store ids bought while content was missing, not yet granted.</summary>
    public IReadOnlyList<string> PendingOffers => _pendingOffers;

    public object GetDataObject(bool saving) => this;

    /// <summary>The entries on sale, in list order; none while content is missing.</summary>
    public List<OfferInfo> GetActiveOffers()
    {
        Log.Info("OffersManager: GetActiveOffers");
        if (!IsAllContentDownloaded)
        {
            return [];
        }

        return _offers.FindAll(o => o.Status == OfferInfo.OfferStatus.Available);
    }

    /// <summary>No advert lot is ever listed: no advert service stands behind them.</summary>
    public List<AdsOfferInfo> GetAdsOffers() => [];

    public bool IsOfferAvailable(GameOfferData offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        return _player.Level >= offer.Level;
    }

    public void Tick()
    {
        var now = _timeService.Time;

        // Strictly after: an offer counts as expired only once its end is past, so a refresh at the very end would find nothing.
        if (_refreshOffersTime is { } due && due < now && !_refreshing)
        {
            RefreshOffers().Forget();
        }

        if (_refreshAdsOffersTime is { } adsDue && adsDue <= now && !_refreshingAds)
        {
            RefreshAdsOffers().Forget();
        }

        if (_pendingOffers.Count > 0 && _canGetPendingPurchase)
        {
            ProcessPendingOffers();
        }
    }

    /// <summary>Assigns a differing value to <paramref name="field"/> and announces the change.</summary>
    public bool SetField<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return false;
        }

        field = value;
        _eventSender.SendEmptyEvent<OffersChangedGameEvent>();
        return true;
    }

    public async Task OnAfterLoad()
    {
        for (var i = _offers.Count - 1; i >= 0; i--)
        {
            if (await _offers[i].Id.GetAssetAsync() is { } offer)
            {
                _offers[i].Id = offer;
            }
            else
            {
                _offers.RemoveAt(i);
            }
        }

        for (var i = _adsOffers.Count - 1; i >= 0; i--)
        {
            if (await _adsOffers[i].Id.GetAssetAsync() is { } lot)
            {
                _adsOffers[i].Id = lot;
            }
            else
            {
                _adsOffers.RemoveAt(i);
            }
        }

        // Without a download this start would otherwise never look at the offers' times.
        if (IsAllContentDownloaded)
        {
            await RefreshAllAsync();
        }
    }

    public void Dispose() => _subses.Dispose();

    // Without a download service (the meta tool's session) everything counts as on the device.
    private bool IsAllContentDownloaded => _contentDownloadingManager?.IsAllContentDownloaded() ?? true;

    private async Task RefreshAllAsync()
    {
        await RefreshOffers();
        await RefreshAdsOffers();
        ReadPendingOffers();
        _canGetPendingPurchase = true;
    }

    private void ReadPendingOffers()
    {
        var stored = _preferences.GetString(PendingOffersKey);
        _pendingOffers = stored.Length == 0 ? [] : [.. stored.Split(',', StringSplitOptions.RemoveEmptyEntries)];
    }
}
