using Veltrand.Core;
using Veltrand.Core.Services;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;

namespace Veltrand.GamePlay.Services;

/// <summary>
/// The notifications of a desktop run: there is no notification layer, so scheduling and cancelling are
/// logged and kept in the planned list; nothing opened the game. A scene component, as the game's notification
/// service is (its container makes it from a template); a container without scenes may make it directly.
/// </summary>
public sealed class LoggingNotificationManager : Component, INotificationManager
{
    private readonly List<INotificationManager.NotificationInfo> _planned = [];
    private MetaTimeService? _clock;

    [Inject]
    public void Inject(MetaTimeService clock) => _clock = clock;

    /// <summary>A stand-in outside any scene, on <paramref name="clock"/>.</summary>
    public static LoggingNotificationManager Create(MetaTimeService clock)
    {
        var manager = new LoggingNotificationManager();
        manager.Inject(clock);
        return manager;
    }

    public event Action<IReadOnlyList<INotificationManager.NotificationInfo>>? OnPlanedNotificationChanged;

    public IReadOnlyList<INotificationManager.NotificationInfo> Planned => _planned;

    public void SendNotification(int id, string title, string body, float minutesFromNow, bool isReminder)
    {
        Log.Info($"[notif] schedule {id} in {minutesFromNow} min (reminder: {isReminder}): '{title}' '{body}'");
        _planned.RemoveAll(n => n.Id == id);
        var now = _clock?.Time ?? throw new InvalidOperationException("LoggingNotificationManager has not been injected");
        var at = (float)((now.UnixMilliseconds / 60000.0) + minutesFromNow);
        _planned.Add(new INotificationManager.NotificationInfo(id, title, body, at));
        OnPlanedNotificationChanged?.Invoke(_planned);
    }

    public void CancelNotification(int id)
    {
        Log.Info($"[notif] cancel {id}");
        if (_planned.RemoveAll(n => n.Id == id) > 0)
        {
            OnPlanedNotificationChanged?.Invoke(_planned);
        }
    }

    public Task<INotificationManager.NotificationInfo?> GetLastNotification() => Task.FromResult<INotificationManager.NotificationInfo?>(null);
}
