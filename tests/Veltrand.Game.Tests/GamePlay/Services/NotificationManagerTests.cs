/*
 * Drives a NotificationManager over a real desktop layer with a clock that moves only when a test
 * advances it. The constructor injects clock and layer and sets localization and settings; a test
 * then calls Ready and uses Tick to let reminders be scheduled, pushed forward or notices removed.
 * Results are read on both sides, in the manager's planned list and in the layer's scheduled list.
 * Tests that never tick see no reminders, which lets them check exact contents of those lists.
 */
using Veltrand.Core.l10n;
using Veltrand.Core.Services;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Notifications;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;
using Veltrand.Game.Tests.Core.l10n;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;

namespace Veltrand.Game.Tests.GamePlay.Services;

/// <summary>Reminders, one-off notices, arrivals and focus on a fake clock over the desktop layer.</summary>
public sealed class NotificationManagerTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    private readonly LogCapture _log = new();
    private readonly Clock _clock = new();
    private readonly DesktopNotificationLayer _layer = new();
    private readonly LocalizationManager _localization = new(new FakeLocalizationPlatform(stored: "English"));
    /// <summary>
    /// The interval is in minutes, and {0} in the message receives the hours away.
    /// </summary>
    private readonly NotificationSettings _settings = new() { ResetInterval = 60, Title = "Come back", Message = "Away {0} h" };
    private readonly NotificationManager _manager = new();
    /// <summary>
    /// The length of the planned list at each change announcement, so both the number of
    /// announcements and their content can be checked.
    /// </summary>
    private readonly List<int> _changes = [];

    public NotificationManagerTests()
    {
        // Minutes until each reminder, which also serve as the notification ids: 1440 reads as 24
        // hours and 90 as 1, since the half hour is dropped.
        _settings.SetRetainers(1440, 90);
        _localization.Init();
        _manager.Inject(_clock, _layer);
        _manager.Localization = _localization;
        _manager.Settings = _settings;
        _manager.OnPlanedNotificationChanged += list => _changes.Add(list.Count);
    }

    public void Dispose()
    {
        _layer.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// The task is not awaited and tests tick straight afterwards, so they rely on start-up being
    /// finished when this call returns.
    /// </summary>
    private void Ready() => _manager.InitializeAsync();

    [Fact]
    public void RemindersSayTheWholeHoursAwayOnTheReminderChannel()
    {
        Ready();
        _manager.Tick();

        Assert.Equal([1440, 90], _manager.PlanedNotifications.Select(n => n.Id));
        Assert.Contains("24", _manager.PlanedNotifications[0].Body, StringComparison.Ordinal);
        Assert.Contains("1 h", _manager.PlanedNotifications[1].Body, StringComparison.Ordinal);
        Assert.All(_layer.Scheduled, n => Assert.Equal(NotificationManager.ReminderChannelId, n.Group));
        // The layer keeps a local time without an offset, so the expected UTC moment is converted
        // the same way.
        Assert.Equal(Start.AddMinutes(1440).ToLocalTime().DateTime, _layer.Scheduled[0].DeliveryTime);
    }

    [Fact]
    public void RemindersArePushedForwardEachResetIntervalKeepingOneEntryEach()
    {
        Ready();
        _manager.Tick();
        _clock.Advance(TimeSpan.FromMinutes(59));
        _manager.Tick();
        // After 59 minutes the 60-minute interval has not passed, so the reminder keeps its first
        // time, 90 minutes after Start.
        Assert.Equal(Start.AddMinutes(90).ToLocalTime().DateTime, _layer.Scheduled.Single(n => n.Id == 90).DeliveryTime);

        _clock.Advance(TimeSpan.FromMinutes(1));
        _manager.Tick();
        _clock.Advance(TimeSpan.FromMinutes(60));
        _manager.Tick();

        Assert.Equal([1440, 90], _manager.PlanedNotifications.Select(n => n.Id));
        Assert.Equal(2, _layer.Scheduled.Count);
        // The pushes at minutes 60 and 120 replace the entries instead of adding to them; the last
        // one puts this reminder at 120 + 90 = 210 minutes after Start.
        Assert.Equal(Start.AddMinutes(120 + 90).ToLocalTime().DateTime, _layer.Scheduled.Single(n => n.Id == 90).DeliveryTime);
    }

    [Fact]
    public void RemindersWaitForTheLocalizationAndForStartUp()
    {
        // Localization is ready here but InitializeAsync has not run; the next step reverses this,
        // with start-up done and localization not initialised. Either gap alone must hold the
        // reminders back.
        _manager.Tick();
        Assert.Empty(_layer.Scheduled);

        var notReady = new LocalizationManager(new FakeLocalizationPlatform(stored: "English"));
        _manager.Localization = notReady;
        Ready();
        _manager.Tick();
        Assert.Empty(_layer.Scheduled);

        notReady.Init();
        _manager.Tick();
        Assert.Equal(2, _layer.Scheduled.Count);
    }

    /// <summary>
    /// Sending an id twice keeps two entries, and cancelling by id has to remove both from the
    /// manager and from the layer. Tick is never called, so no reminder mixes into the lists.
    /// </summary>
    [Fact]
    public void OneNoticeScheduledTwiceIsCancelledWhole()
    {
        Ready();
        _manager.SendNotification(77, "Ready", "Your car", 31, isReminder: false);
        _manager.SendNotification(77, "Ready", "Your car", 31, isReminder: false);
        Assert.Equal(2, _manager.PlanedNotifications.Count(n => n.Id == 77));
        Assert.All(_layer.Scheduled, n => Assert.Equal(NotificationManager.ChannelId, n.Group));

        _manager.CancelNotification(77);

        Assert.DoesNotContain(_manager.PlanedNotifications, n => n.Id == 77);
        Assert.Empty(_layer.Scheduled);
    }

    [Fact]
    public void ANoticeArrivingWhileTheGameRunsIsDismissedAndLeavesTheList()
    {
        Ready();
        // The delay is in minutes: after one minute the notice is still planned, after two the
        // Tick finds it delivered and drops it.
        _manager.SendNotification(5, "Ready", "Your car", 2, isReminder: false);
        _clock.Advance(TimeSpan.FromMinutes(1));
        _manager.Tick();
        Assert.Contains(_manager.PlanedNotifications, n => n.Id == 5);

        _clock.Advance(TimeSpan.FromMinutes(1));
        _manager.Tick();

        Assert.DoesNotContain(_manager.PlanedNotifications, n => n.Id == 5);
        Assert.True(_log.Contains(LogLevel.Info, "[notif] dismissed 5"));
    }

    [Fact]
    public void LosingFocusShowsTheHoldersTheCurrentList()
    {
        Ready();
        _manager.SendNotification(5, "Ready", "Your car", 2, isReminder: false);
        // Sending the notice has already announced a change, which must not count here.
        _changes.Clear();

        _manager.OnFocusChanged(false);
        _manager.OnFocusChanged(true);

        // One announcement with one entry: it comes from losing focus, and regaining it adds none.
        Assert.Equal([1], _changes);
    }

    [Fact]
    public async Task WithoutALayerNothingIsScheduledAndNothingOpenedTheGame()
    {
        var bare = new NotificationManager();
        // Injected with a clock only. Every call must still work and leave the list empty, even
        // after a send.
        bare.Inject(_clock);
        await bare.InitializeAsync();

        bare.SendNotification(5, "Ready", "Your car", 2, isReminder: false);
        bare.Tick();
        bare.CancelNotification(5);

        Assert.Empty(bare.PlanedNotifications);
        Assert.Null(await bare.GetLastNotification());
    }

    [Fact]
    public void ReleasingTheLayerLogsWhatStaysUndelivered()
    {
        Ready();
        _manager.Tick();
        // Closed here to trigger the log line, and again in Dispose, so the layer has to accept a
        // second call. The two undelivered entries are the reminders from the Tick.
        _layer.Dispose();

        Assert.True(_log.Contains(LogLevel.Info, "[notif] 2 notifications stay undelivered: nothing delivers them once the program has exited"));
    }

    private sealed class Clock : MetaTimeService
    {
        private MetaTime _now = new(Start);

        public override MetaTime Time => _now;

        public void Advance(TimeSpan span) => _now += span;
    }
}
