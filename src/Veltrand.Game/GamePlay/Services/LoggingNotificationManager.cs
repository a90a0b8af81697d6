using Veltrand.Core.Services;
using Veltrand.Engine.Diagnostics;

namespace Veltrand.GamePlay.Services;

/// <summary>
/// The notifications of a desktop run: there is no notification layer, so scheduling and cancelling are
/// logged and kept in the planned list; nothing opened the game.
/// </summary>
public sealed class LoggingNotificationManager : INotificationManager
{
    private readonly MetaTimeService _clock;
    private readonly List<INotificationManager.NotificationInfo> _planned = [];

    public LoggingNotificationManager(MetaTimeService clock) => _clock = clock;

    public event Action<IReadOnlyList<INotificationManager.NotificationInfo>>? OnPlanedNotificationChanged;

    public IReadOnlyList<INotificationManager.NotificationInfo> Planned => _planned;

    public void SendNotification(int id, string title, string body, float minutesFromNow, bool isReminder)
    {
        Log.Info($"[notif] schedule {id} in {minutesFromNow} min (reminder: {isReminder}): '{title}' '{body}'");
        _planned.RemoveAll(n => n.Id == id);
        var at = (float)((_clock.Time.UnixMilliseconds / 60000.0) + minutesFromNow);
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
