namespace Veltrand.Core.Services;

/// <summary>The local notifications of the device: schedule, cancel, the one that opened the game, and the planned list.</summary>
public interface INotificationManager
{
    /// <summary>Schedules a notification <paramref name="minutesFromNow"/> minutes ahead.</summary>
    void SendNotification(int id, string title, string body, float minutesFromNow, bool isReminder);

    void CancelNotification(int id);

    /// <summary>The notification that opened the game, or null; waits until the notification layer is ready.</summary>
    Task<NotificationInfo?> GetLastNotification();

    /// <summary>The planned notifications after each change.</summary>
    event Action<IReadOnlyList<NotificationInfo>>? OnPlanedNotificationChanged;

    /// <summary>One planned or delivered notification; stored as {"Id", "Title", "Body", "Time"}.</summary>
    public struct NotificationInfo
    {
        public int Id;
        public string Title;
        public string Body;
        public float Time;

        public NotificationInfo(int id, string title, string body, float time)
        {
            Id = id;
            Title = title;
            Body = body;
            Time = time;
        }
    }
}
