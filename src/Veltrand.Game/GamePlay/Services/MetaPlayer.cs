using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Engine.Application;
using Veltrand.Engine.DependencyInjection;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.SaveSystem;

namespace Veltrand.GamePlay.Services;

/// <summary>
/// The player profile: the player's inventory (currencies, fuel, level, experience, bag), the owned cars,
/// the current car, name, avatar, counters and one-shot flags. Every other meta service changes the player
/// through it, and it announces every change on the bus (the save triggers). First participant of the save
/// file, under "player". Active once the save manager has run its after-load step; ticked every frame.
/// Main thread only.
/// </summary>
public sealed partial class MetaPlayer : IPersistent, IPolyValueContext, ITickable
{
    private readonly IGameEventSender _eventSender;
    private readonly MetaTimeService _timeService;
    private readonly INotificationManager _notificationManager;
    private readonly IDevicePreferences? _preferences;

    [Stored]
    private Inventory _inventory = new();

    [Stored]
    private int _currentCarIndex = -1;

    [Stored]
    private List<RovakDesc> _cars = [];

    [Stored]
    private DataId<AvatarData> _avatar;

    [Stored]
    private string _playerName = "Player";

    [Stored]
    private bool _doubleMoney;

    [Stored]
    private int _raceCount;

    [Stored]
    private int _rewardAdsCount;

    [Stored]
    private int _playDayCount;

    [Stored]
    private int _lastPlayedDayOfYear = -1;

    [Stored]
    private int _firstPlayedDayOfYear = -1;

    [Stored]
    private bool _firstPurchaseMade;

    [Stored]
    private bool _firstTournamentComplete;

    [Stored]
    private List<INotificationManager.NotificationInfo> _planedNotifications = [];

    [Stored]
    private bool _rateUsClicked;

    [Stored]
    private bool _rateUsDismissed;

    [Stored]
    private bool _rateUsAfterTournament;

    [Stored]
    private MetaTime _lastTime;

    /// <summary>The last quick race loaded while the player's level was above 1 (kept by the races manager).</summary>
    public DataId<RaceData> LastFastRace;

    private readonly TaskCompletionSource _appMetricaKeyArrived = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private string? _appMetricaKey;
    private bool _initialized;
    private Dictionary<TournamentData, int> _tournamentsCurrentRaces = [];

    public MetaPlayer(IGameEventSender eventSender, MetaTimeService timeService, INotificationManager notificationManager, IDevicePreferences? preferences = null)
    {
        _eventSender = eventSender;
        _timeService = timeService;
        _notificationManager = notificationManager;
        _preferences = preferences;
    }

    public event PolyValuePropChangedHandler? PolyValuePropChanged;

    public string DataKey => "player";

    public Inventory Inventory => _inventory;

    public IReadOnlyList<RovakDesc> Cars => _cars;

    public List<DataId<CarData>> CarIds
    {
        get
        {
            var ids = new List<DataId<CarData>>(_cars.Count);
            foreach (var car in _cars)
            {
                ids.Add(car.CarId);
            }

            return ids;
        }
    }

    /// <summary>The car at the current index; null while no car is current.</summary>
    public RovakDesc? CurrentCar => _currentCarIndex >= 0 && _currentCarIndex < _cars.Count ? _cars[_currentCarIndex] : null;

    public int CurrentCarIndex => _currentCarIndex;

    public bool IsInitialized => _initialized;

    /// <summary>The zone of the player's calendar (play days, daily rewards); the device's by default.</summary>
    public TimeZoneInfo LocalZone { get; set; } = TimeZoneInfo.Local;

    public int Level => Count(PropSettings.Instance?.LevelProp.Asset);

    public int Exp => Count(PropSettings.Instance?.ExpProp.Asset);

    public int SoftMoney => Count(PropSettings.Instance?.SoftCurrency.Asset);

    public int HardMoney => Count(PropSettings.Instance?.HardCurrency.Asset);

    public string PlayerName => _playerName;

    public DataId<AvatarData> Avatar
    {
        get => _avatar;
        set
        {
            SetStored(ref _avatar, value);
            _eventSender.SendEvent<AvatarChangedGameEvent>(e => e.Avatar = value);
        }
    }

    public bool DoubleMoney
    {
        get => _doubleMoney;
        set => SetStored(ref _doubleMoney, value);
    }

    public int RaceCount
    {
        get => _raceCount;
        set => SetStored(ref _raceCount, value);
    }

    public int RewardAdsCount
    {
        get => _rewardAdsCount;
        set
        {
            Veltrand.Analytics.AdjustEvent.Ad.RewardedVideoShown(value);
            Veltrand.Analytics.AppsFlyerEvent.Ad.RewardedVideoShown(value);
            SetStored(ref _rewardAdsCount, value);
        }
    }

    public int PlayDayCount
    {
        get => _playDayCount;
        set => SetStored(ref _playDayCount, value);
    }

    public bool FirstPurchaseMade
    {
        get => _firstPurchaseMade;
        set => SetStored(ref _firstPurchaseMade, value);
    }

    public bool FirstTournamentComplete
    {
        get => _firstTournamentComplete;
        set => SetStored(ref _firstTournamentComplete, value);
    }

    public bool RateUsClicked
    {
        get => _rateUsClicked;
        set => SetStored(ref _rateUsClicked, value);
    }

    public bool RateUsDismissed
    {
        get => _rateUsDismissed;
        set => SetStored(ref _rateUsDismissed, value);
    }

    public bool RateUsAfterTournament
    {
        get => _rateUsAfterTournament;
        set => SetStored(ref _rateUsAfterTournament, value);
    }

    /// <summary>Races run per tournament in this run; replacing the map (compared by reference) is announced.</summary>
    public Dictionary<TournamentData, int> TournamentsCurrentRaces
    {
        get => _tournamentsCurrentRaces;
        set
        {
            if (!ReferenceEquals(_tournamentsCurrentRaces, value))
            {
                _tournamentsCurrentRaces = value;
                _eventSender.SendEmptyEvent<PlayerStateChangedGameEvent>();
            }
        }
    }

    public IReadOnlyList<INotificationManager.NotificationInfo> PlanedNotifications => _planedNotifications;

    /// <summary>Where the latest economy change came from; prop-moved events without a context of their own report it.</summary>
    public AnalyticsContext? LastAnalyticsContext { get; set; }

    /// <summary>The analytics device id; the reporter sets it, possibly from a library thread.</summary>
    public string? AppMetricaKey
    {
        get => Volatile.Read(ref _appMetricaKey);
        set
        {
            Volatile.Write(ref _appMetricaKey, value);
            if (value != null)
            {
                _appMetricaKeyArrived.TrySetResult();
            }
        }
    }

    /// <summary>Completes once <see cref="AppMetricaKey"/> is set (the store waits for it).</summary>
    public Task AppMetricaKeyArrived => _appMetricaKeyArrived.Task;

    public bool MenuEvent { get; set; }

    public RaceData? LastRace { get; set; }

    public bool RaceInSessionFinished { get; set; }

    public bool RateUsShowedInSession { get; set; }

    /// <summary>The advert layer calls it when its adverts are preloaded; set at <see cref="Init"/>.</summary>
    public Action? adsPreloadCompleted;

    public int GetMoney(CurrencyData currency)
    {
        ArgumentNullException.ThrowIfNull(currency);
        return _inventory.GetPropsCount(currency);
    }

    public bool OwnsCar(RovakDesc car) => _cars.Contains(car);

    /// <summary>Whether the player's inventory or an owned car holds the prop.</summary>
    public bool Holds(PropData prop)
    {
        if (_inventory.HasProp(prop))
        {
            return true;
        }

        foreach (var car in _cars)
        {
            if (car.Inventory.HasProp(prop))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The same currency, the amount halved and truncated toward zero.</summary>
    public static CurrencyAmount GetDiscountedPrice(CurrencyAmount price) => new(price.Currency.Asset, (int)(price.Amount * 0.5));

    public void SetPlayerName(string newName)
    {
        ArgumentNullException.ThrowIfNull(newName);
        if (newName == _playerName)
        {
            return;
        }

        _playerName = newName;
        _eventSender.SendEvent<PlayerNameChangedGameEvent>(e => e.Name = newName);
    }

    /// <summary>Takes the record's time; the profile itself is the record, for loading too.</summary>
    public object GetDataObject(bool saving)
    {
        _lastTime = _timeService.Time;
        return this;
    }

    public Task OnAfterLoad()
    {
        Init();
        return Task.CompletedTask;
    }

    /// <summary>Per frame: recovery of the player's props, then each car's recovery and due upgrades.</summary>
    public void Tick()
    {
        if (!_initialized)
        {
            return;
        }

        var now = _timeService.Time;
        _inventory.Update(now);
        for (var i = 0; i < _cars.Count; i++)
        {
            _cars[i].Update(now);
        }
    }

    double IPolyValueContext.GetPropValue(PropData? prop) => prop == null ? 0 : _inventory.GetPropsValue(prop);

    double IPolyValueContext.GetSkillValue(SkillData? skill) => skill == null ? 0 : skill.BaseValue.GetValue(this);

    private int Count(PropData? prop) => prop == null ? 0 : _inventory.GetPropsCount(prop);

    private void SetStored<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        _eventSender.SendEmptyEvent<PlayerStateChangedGameEvent>();
    }
}
