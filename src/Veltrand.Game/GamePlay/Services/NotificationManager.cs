using Veltrand.Analytics;
using Veltrand.Core;
using Veltrand.Core.l10n;
using Veltrand.Core.Services;
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Notifications;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.Services;

/// <summary>
/// The only service that talks to the notification layer: schedules the one-off notices and the return reminders
/// (pushed forward every reset interval while the game runs), keeps the list of what this run planned, dismisses a
/// notification that arrives while the game is open, and asks for the permission. A scene component started with
/// the services of group 0. Main thread only.
/// </summary>
public sealed class NotificationManager : Component, INotificationManager, IAsyncInitializable
{
    public const string ChannelId = "game_channel0";

    public const string ReminderChannelId = "reminder_channel1";

    private readonly List<INotificationManager.NotificationInfo> _planedNotifications = [];
    private readonly TaskCompletionSource _readyTask = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private INotificationLayer? _layerSource;
    private INotificationLayer? _platform;
    private IApplicationLifecycle? _lifecycle;
    private MetaTimeService? _timeService;
    private bool _isForeground = true;
    private MetaTime _resetTime;
    private bool _ready;

    public event Action<IReadOnlyList<INotificationManager.NotificationInfo>>? OnPlanedNotificationChanged;

    /// <summary>Notifications scheduled in this run and not yet cancelled, dismissed or arrived, in scheduling order.</summary>
    public IReadOnlyList<INotificationManager.NotificationInfo> PlanedNotifications => _planedNotifications;

    public bool IsReady => _ready;

    /// <summary>The localization the reminders' texts come from; the process-wide one unless a test sets its own.</summary>
    public LocalizationManager? Localization { get; set; }

    public NotificationSettings? Settings { get; set; }

    /// <summary>The clock; the layer, made part of the service at start-up (none: scheduling only edits the list); the focus source.</summary>
    [Inject]
    public void Inject(MetaTimeService timeService, INotificationLayer? layer = null, IApplicationLifecycle? lifecycle = null)
    {
        _timeService = timeService;
        _layerSource = layer;
        _lifecycle = lifecycle;
    }

    public Task InitializeAsync()
    {
        InitializePlatform(
        [
            new NotificationChannel(ChannelId, "Default Game Channel", "Generic notifications"),
            new NotificationChannel(ReminderChannelId, "Reminder Channel", "Reminder notifications"),
        ]);
        DismissAllNotifications();
        if (_lifecycle != null)
        {
            _lifecycle.FocusChanged += OnFocusChanged;
        }

        _ready = true;
        _readyTask.TrySetResult();
        return Task.CompletedTask;
    }

    public void InitializePlatform(IReadOnlyList<NotificationChannel> channels)
    {
        _platform = _layerSource;
        if (_platform == null)
        {
            return;
        }

        _platform.RegisterChannels(channels);
        _platform.NotificationReceived += OnNotificationReceived;
    }

    public void SendNotification(int id, string title, string body, float minutesFromNow, bool isReminder)
    {
        var notification = _platform?.CreateNotification();
        if (notification == null)
        {
            return;
        }

        notification.Title = title;
        notification.Body = body;
        notification.Group = isReminder ? ReminderChannelId : ChannelId;
        notification.DeliveryTime = (Now + TimeSpan.FromMinutes(minutesFromNow)).TimeOffset.DateTime;
        notification.SmallIcon = null;
        notification.LargeIcon = null;
        notification.Id = id;
        _platform!.Schedule(notification);
        _planedNotifications.Add(new INotificationManager.NotificationInfo(id, title, body, minutesFromNow));
        OnPlanedNotificationChanged?.Invoke(_planedNotifications);
    }

    public void CancelNotification(int notificationId)
    {
        _platform?.Cancel(notificationId);
        _planedNotifications.RemoveAll(n => n.Id == notificationId);
    }

    public async Task<INotificationManager.NotificationInfo?> GetLastNotification()
    {
        await _readyTask.Task;
        if (_platform?.GetLastNotification() is not { } last)
        {
            return null;
        }

        return new INotificationManager.NotificationInfo(last.Id, last.Title, last.Body, 0);
    }

    /// <summary>Asks the user; the game funnel records the moments before and after the answer.</summary>
    public async Task RequestNotificationPermission()
    {
        FunnelState.Game.SendFunnelEvent(1, 4);
        if (_platform != null)
        {
            await _platform.RequestPermissionAsync();
        }

        FunnelState.Game.SendFunnelEvent(1, 5);
    }

    public void CancelAllNotifications()
    {
        _platform?.CancelAllScheduled();
        _planedNotifications.Clear();
    }

    public void DismissNotification(int notificationId)
    {
        _platform?.Dismiss(notificationId);
        _planedNotifications.RemoveAll(n => n.Id == notificationId);
    }

    public void DismissAllNotifications()
    {
        _platform?.DismissAll();
        _planedNotifications.Clear();
    }

    /// <summary>Re-schedules every return reminder <c>Minutes</c> from now; waits while the localization is not ready.</summary>
    public void ResetRetainers()
    {
        var localization = Localization ?? (LocalizationManager.Events.Initialized ? LocalizationManager.Instance : null);
        if (localization is not { Initialized: true })
        {
            return;
        }

        try
        {
            var settings = Settings ?? NotificationSettings.Instance ?? throw new InvalidOperationException("no NotificationSettings asset");
            _resetTime = Now + TimeSpan.FromMinutes(settings.ResetInterval);
            var title = localization.GetLocalizedString(settings.Title);
            var format = localization.GetLocalizedString(settings.Message);
            foreach (var retainer in settings.Retainers)
            {
                CancelNotification(retainer.Minutes);
                var body = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, retainer.Minutes / 60);
                SendNotification(retainer.Minutes, title, body, retainer.Minutes, isReminder: true);
            }
        }
        catch (Exception e)
        {
            Log.Error("[NotificationManager] ResetRetainers error: " + e.Message);
        }
    }

    /// <summary>The per-frame step (also called by hosts without a scene): delivers what is due, then the reminders' due check.</summary>
    public void Tick()
    {
        if (!_ready)
        {
            return;
        }

        var now = Now;
        _platform?.DeliverDue(now.TimeOffset.DateTime);
        if (now >= _resetTime)
        {
            ResetRetainers();
        }
    }

    public void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus)
        {
            OnPlanedNotificationChanged?.Invoke(_planedNotifications);
        }
    }

    public void OnNotificationReceived(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (_isForeground && notification.HasId)
        {
            DismissNotification(notification.Id);
        }
    }

    protected override void Update() => Tick();

    protected override void OnDisable()
    {
        if (_platform != null)
        {
            _platform.NotificationReceived -= OnNotificationReceived;
            _platform.Dispose();
            _platform = null;
        }

        if (_lifecycle != null)
        {
            _lifecycle.FocusChanged -= OnFocusChanged;
        }

        _isForeground = false;
    }

    private MetaTime Now => (_timeService ?? throw new InvalidOperationException("NotificationManager has not been injected")).Time;
}
