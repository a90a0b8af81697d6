namespace Veltrand.Engine.Notifications;

/// <summary>
/// The operating system's local notifications: channels, scheduling, cancelling scheduled ones, dismissing shown
/// ones, the permission request and the notification that opened the application. Main thread, except that
/// <see cref="NotificationReceived"/> may be raised wherever the platform delivers.
/// </summary>
public interface INotificationLayer : IDisposable
{
    /// <summary>A notification arrived while the application runs.</summary>
    event Action<LocalNotification>? NotificationReceived;

    /// <summary>Registers the channels; the first becomes the default one.</summary>
    void RegisterChannels(IReadOnlyList<NotificationChannel> channels);

    /// <summary>A new, unscheduled notification; null when the layer cannot make one.</summary>
    LocalNotification? CreateNotification();

    void Schedule(LocalNotification notification);

    /// <summary>Cancels the scheduled notification with <paramref name="id"/>, if any.</summary>
    void Cancel(int id);

    void CancelAllScheduled();

    /// <summary>Removes the shown notification with <paramref name="id"/>, if any.</summary>
    void Dismiss(int id);

    void DismissAll();

    /// <summary>The notification the application was opened through, or null.</summary>
    LocalNotification? GetLastNotification();

    /// <summary>Asks the user for the permission; completes when the user has answered.</summary>
    Task RequestPermissionAsync(CancellationToken cancellationToken = default);

    /// <summary>Delivers what is due at <paramref name="localNow"/>: a desktop has no system service that does it by itself.</summary>
    void DeliverDue(DateTime localNow);
}
