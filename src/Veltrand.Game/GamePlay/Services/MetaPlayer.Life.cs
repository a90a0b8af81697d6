/*
 * Brings the loaded profile to life, keeps the two daily reward claims and forwards inventory and
 * car changes to the bus. OnAfterLoad calls Init, which initialises the inventory and cars,
 * subscribes to them, reads the claim dates and starts StartRunAsync; that counts the play day and
 * sends the game-started event. The daily rewards share one scheme: a flag for this run plus a
 * claim date in the device preferences, compared with an 08:00 reset point in LocalZone.
 */
using System.Globalization;
using Veltrand.Analytics;
using Veltrand.Core.Services;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.GameEvents;

namespace Veltrand.GamePlay.Services;

public sealed partial class MetaPlayer
{
    /// <summary>
    /// The keys name entries in the device preferences, not in the save record. Renaming one loses
    /// the stored claim, and the reward can then be claimed again at once.
    /// </summary>
    public const string RewardFuelClaimDateKey = "RewardFuelClaimDate";
    public const string RewardBoxClaimDateKey = "RewardBoxClaimDate";

    private static readonly TimeSpan ResetHour = TimeSpan.FromHours(8);

    /// <summary>
    /// Set by the claim and not stored, so after a restart the claim date alone decides.
    /// </summary>
    public bool DailyRewardFuelClaimed { get; private set; }

    public bool DailyRewardBoxClaimed { get; private set; }

    /// <summary>The last claim of the daily fuel reward, in the player's zone.</summary>
    public DateTimeOffset? RewardFuelClaimDate { get; private set; }

    public DateTimeOffset? RewardBoxClaimDate { get; private set; }

    /// <summary>Once, after every record of the save is applied: makes the inventory and the cars live and starts the run.</summary>
    public void Init()
    {
        // A second pass would subscribe the handlers again and send every event twice.
        if (_initialized)
        {
            return;
        }

        var now = _timeService.Time;
        _inventory.Init(this, now);
        foreach (var car in _cars)
        {
            car.Init(now);
            Attach(car);
        }

        _inventory.OnPropMove += OnPlayerPropMove;
        // Copied, because the manager may hand over its own live list, as
        // LoggingNotificationManager does.
        _notificationManager.OnPlanedNotificationChanged += planned => _planedNotifications = [.. planned];
        RewardFuelClaimDate = ReadClaimDate(RewardFuelClaimDateKey);
        RewardBoxClaimDate = ReadClaimDate(RewardBoxClaimDateKey);
        _initialized = true;
        // Not awaited, so loading does not wait for the notification lookup. The part before its
        // first await still runs here, and needs the inventory and cars ready.
        StartRunAsync().Forget();
        adsPreloadCompleted = () => _eventSender.SendEmptyEvent<AdPreloadEvent>();
    }

    /// <summary>
    /// The free refuel is available once the reset point (08:00) after its last claim has passed, and once per
    /// run. The stored claim time decides after a restart too, so it is never granted twice in one period.
    /// </summary>
    public bool CanClaimFuelReward() => !DailyRewardFuelClaimed && LocalNow.DateTime >= ResetPoint(RewardFuelClaimDate);

    public bool CanClaimBoxReward() => !DailyRewardBoxClaimed && LocalNow.DateTime >= ResetPoint(RewardBoxClaimDate);

    /// <summary>Records the claim (what it grants is the caller's).</summary>
    public void ClaimFuelReward()
    {
        // A refused claim returns silently, so a caller has to ask CanClaimFuelReward before
        // granting anything.
        if (!CanClaimFuelReward())
        {
            return;
        }

        DailyRewardFuelClaimed = true;
        RewardFuelClaimDate = LocalNow;
        SaveRewardDates();
    }

    public void ClaimBoxReward()
    {
        if (!CanClaimBoxReward())
        {
            return;
        }

        DailyRewardBoxClaimed = true;
        RewardBoxClaimDate = LocalNow;
        SaveRewardDates();
    }

    /// <summary>
    /// Writes both dates whichever was claimed; a missing date leaves its stored entry alone. The
    /// "o" format keeps the offset, which ReadClaimDate needs to restore the same instant.
    /// </summary>
    public void SaveRewardDates()
    {
        if (RewardFuelClaimDate is { } fuel)
        {
            _preferences?.SetString(RewardFuelClaimDateKey, fuel.ToString("o", CultureInfo.InvariantCulture));
        }

        if (RewardBoxClaimDate is { } box)
        {
            _preferences?.SetString(RewardBoxClaimDateKey, box.ToString("o", CultureInfo.InvariantCulture));
        }
    }

    /// <summary>08:00 of the claim's day when it was before 08:00, else 08:00 of the next day; without a claim, long past.</summary>
    public static DateTime ResetPoint(DateTimeOffset? claim)
    {
        if (claim is not { } t)
        {
            // 08:00 on the first day of year 1, which any current time has passed, so a first
            // claim is open.
            return DateTime.MinValue + ResetHour;
        }

        var day = t.DateTime.Date;
        // A claim on Monday at 07:30 reopens on Monday at 08:00; one at 08:00 or later reopens on
        // Tuesday at 08:00.
        return t.DateTime.TimeOfDay < ResetHour ? day + ResetHour : day.AddDays(1) + ResetHour;
    }

    private DateTimeOffset LocalNow => TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(_timeService.Time.UnixMilliseconds), LocalZone);

    /// <summary>
    /// Gives null without preferences, for a missing or empty entry and for text that does not
    /// parse; the reward then counts as never claimed.
    /// </summary>
    private DateTimeOffset? ReadClaimDate(string key)
    {
        if (_preferences?.GetString(key) is not { Length: > 0 } text
            || !DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var claim))
        {
            return null;
        }

        // Moved to the current zone, because ResetPoint works on wall-clock time and is compared
        // with LocalNow.
        return TimeZoneInfo.ConvertTime(claim, LocalZone);
    }

    private async Task StartRunAsync()
    {
        var today = LocalNow.DayOfYear;
        // Read before SetStored overwrites it below; otherwise newDay could never become true.
        var lastCounted = _lastPlayedDayOfYear;
        if (_firstPlayedDayOfYear == -1)
        {
            SetStored(ref _firstPlayedDayOfYear, today);
        }

        // Stays false on the first played day. Later it is true for a start on a day other than
        // the last counted one, and retention is then reported at a play day count of 3, 4 or 5.
        var newDay = false;
        if (today != _firstPlayedDayOfYear)
        {
            AdjustEvent.Kpi.RollingRetention(today - _firstPlayedDayOfYear);
            AppsFlyerEvent.Kpi.RollingRetention(today - _firstPlayedDayOfYear);
            PlayDayCount = _playDayCount + 1;
            SetStored(ref _lastPlayedDayOfYear, today);
            newDay = today != lastCounted;
        }

        RaceInSessionFinished = false;
        var notification = await _notificationManager.GetLastNotification();

        // Reported for the first start of a counted day, for the counts the analytics asks about.
        var retention = newDay && _playDayCount - 1 is >= 2 and <= 4;
        // Id -1 means that no notification opened the game. If one did, the event carries its
        // planned entry, or a default value when no entry matches; id 0 is never matched.
        var info = new INotificationManager.NotificationInfo(-1, string.Empty, string.Empty, 0);
        if (notification is { } opened)
        {
            info = default;
            foreach (var planned in _planedNotifications)
            {
                if (opened.Id != 0 && planned.Id == opened.Id)
                {
                    info = planned;
                    break;
                }
            }
        }

        var started = _eventSender.Acquire<GameStartedGameEvent>();
        started.PushId = notification?.Title is { Length: > 0 } title ? title : "App";
        started.NotificationInfo = info;
        started.RollingRetention = retention;
        _eventSender.SendEvent(started);
    }

    private void OnPlayerPropMove(Inventory.PropChangedInfo change)
    {
        // The change's own context wins; the last one stands in for moves made without any.
        var context = change.AnalyticsContext ?? LastAnalyticsContext;
        var moved = _eventSender.Acquire<PlayerPropMovedGameEvent>();
        moved.Change = change;
        moved.LastSourcePlacement = context?.SourcePlacement;
        moved.LastSourcePlacementId = context?.SourcePlacementId;
        moved.LastSourcePlacementNote = context?.SourcePlacementNote;
        _eventSender.SendEvent(moved);

        var home = change.Prop.DefaultPlacement;
        // Without this check a prop with no default placement would match a move whose placement
        // is null.
        if (home == null || PolyValuePropChanged == null)
        {
            return;
        }

        if (home == change.ToPlacement)
        {
            // The old value is worked out from the delta: 5 added to 10 arrives as 15 and reports
            // 10 to 15. Below, 5 taken from 15 leaves 10 and reports 15 to 10.
            PolyValuePropChanged(change.Prop, change.ToValue - change.Delta, change.ToValue);
        }
        else if (home == change.FromPlacement)
        {
            PolyValuePropChanged(change.Prop, change.FromValue + change.Delta, change.FromValue);
        }
    }

    /// <summary>
    /// Call it once per car: the handlers are not removed here, and a second call would double the
    /// car's events.
    /// </summary>
    private void Attach(RovakDesc car)
    {
        car.OnPropMove += (c, change) =>
        {
            var moved = _eventSender.Acquire<PlayerCarPropMovedGameEvent>();
            moved.Car = c;
            moved.Change = change;
            _eventSender.SendEvent(moved);
        };
        car.OnSkillsChange += c => _eventSender.SendEvent<PlayerCarSkillsChangeGameEvent>(e => e.Car = c);
        car.OnUpgrade += (c, upgrade) => _eventSender.SendEvent<PlayerAddedCarUpgradeGameEvent>(e =>
        {
            e.Car = c;
            e.Upgrade = upgrade;
        });
        car.OnUpgradeActivated += (c, upgrade) =>
        {
            // Uses the id under which AddUpgrade scheduled the notification, so an upgrade that is
            // already active is not announced as ready.
            _notificationManager.CancelNotification(UpgradeNotificationId(upgrade.Upgrade));
            _eventSender.SendEvent<PlayerCarUpgradeActivatedGameEvent>(e =>
            {
                e.Car = c;
                e.Upgrade = upgrade;
            });
        };
    }
}
