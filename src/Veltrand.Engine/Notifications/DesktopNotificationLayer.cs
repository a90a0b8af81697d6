using Veltrand.Engine.Diagnostics;

namespace Veltrand.Engine.Notifications;

/// <summary>
/// The desktop's notifications: nothing on a desktop delivers one after the program exits, so the schedule lives in
/// memory, every change is logged, a notification that comes due while the program runs is raised as received,
/// the permission is granted at once, and disposing logs how many stay undelivered. Main thread only.
/// </summary>
public sealed class DesktopNotificationLayer : INotificationLayer
{
    private readonly List<LocalNotification> _scheduled = [];
    private readonly List<LocalNotification> _due = [];
    private bool _disposed;

    public event Action<LocalNotification>? NotificationReceived;

    public IReadOnlyList<LocalNotification> Scheduled => _scheduled;

    public void RegisterChannels(IReadOnlyList<NotificationChannel> channels)
    {
        ArgumentNullException.ThrowIfNull(channels);
        foreach (var channel in channels)
        {
            Log.Info($"[notif] channel '{channel.Id}' ({channel.Name})");
        }
    }

    public LocalNotification? CreateNotification() => _disposed ? null : new LocalNotification();

    public void Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        _scheduled.Add(notification);
        Log.Info($"[notif] scheduled {notification.Id} on '{notification.Group}' at {notification.DeliveryTime:yyyy-MM-dd HH:mm:ss}: '{notification.Title}'");
    }

    public void Cancel(int id)
    {
        if (_scheduled.RemoveAll(n => n.Id == id) > 0)
        {
            Log.Info($"[notif] cancelled {id}");
        }
    }

    public void CancelAllScheduled()
    {
        Log.Info($"[notif] cancelled all ({_scheduled.Count})");
        _scheduled.Clear();
    }

    // Shown notifications do not stay on a desktop: a delivered one is gone already.
    public void Dismiss(int id) => Log.Info($"[notif] dismissed {id}");

    public void DismissAll() => Log.Info("[notif] dismissed all");

    public LocalNotification? GetLastNotification() => null;

    public Task RequestPermissionAsync(CancellationToken cancellationToken = default)
    {
        Log.Info("[notif] permission granted");
        return Task.CompletedTask;
    }

    public void DeliverDue(DateTime localNow)
    {
        if (_scheduled.Count == 0)
        {
            return;
        }

        for (var i = 0; i < _scheduled.Count; i++)
        {
            if (_scheduled[i].DeliveryTime <= localNow)
            {
                _due.Add(_scheduled[i]);
            }
        }

        if (_due.Count == 0)
        {
            return;
        }

        foreach (var notification in _due)
        {
            _scheduled.Remove(notification);
            Log.Info($"[notif] delivered {notification.Id}: '{notification.Title}'");
            NotificationReceived?.Invoke(notification);
        }

        _due.Clear();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Log.Info($"[notif] {_scheduled.Count} notifications stay undelivered: nothing delivers them once the program has exited");
        NotificationReceived = null;
    }
}
