using Veltrand.Analytics;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.Services;

namespace Veltrand.ContentSystem;

/// <summary>
/// The notice scene has no game container: this builds the analytics reporter on objects of its own (a bus, a clock,
/// a profile that nothing loads or saves), so the save file is never touched. They live as long as the scene.
/// </summary>
public sealed class InitStart7 : Component
{
    private AppMetricaManager? _reporter;

    protected override void Start()
    {
        var broker = new GameEventBroker();
        var time = new MetaTimeService();
        var player = new MetaPlayer(broker, time, new DummyNotificationManager());
        _reporter = new AppMetricaManager(broker, player);
        _reporter.Initialize();
    }

    protected override void OnDestroy() => _reporter?.Dispose();

    /// <summary>Notifications that go nowhere: the notice plans none and was opened by none.</summary>
    public sealed class DummyNotificationManager : INotificationManager
    {
        public event Action<IReadOnlyList<INotificationManager.NotificationInfo>>? OnPlanedNotificationChanged
        {
            add { }
            remove { }
        }

        public void SendNotification(int id, string title, string body, float minutesFromNow, bool isReminder)
        {
        }

        public void CancelNotification(int id)
        {
        }

        public Task<INotificationManager.NotificationInfo?> GetLastNotification() => Task.FromResult<INotificationManager.NotificationInfo?>(null);
    }
}
