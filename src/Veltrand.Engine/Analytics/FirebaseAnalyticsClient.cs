using Veltrand.Engine.Application;

namespace Veltrand.Engine.Analytics;

/// <summary>
/// The analytics collection client: a dependency check and the collection switch, nothing more. The desktop has
/// nothing to check, so the check answers at once (with the status given, for tests). Main thread.
/// </summary>
public sealed class FirebaseAnalyticsClient
{
    public const string ServiceName = "firebase";

    private readonly IAnalyticsSink _sink;
    private readonly FirebaseDependencyStatus _status;

    public FirebaseAnalyticsClient(IAnalyticsSink sink, FirebaseDependencyStatus status = FirebaseDependencyStatus.Available)
    {
        _sink = sink ?? throw new ArgumentNullException(nameof(sink));
        _status = status;
    }

    /// <summary>The default application; null until a check has answered <see cref="FirebaseDependencyStatus.Available"/>.</summary>
    public FirebaseApp? DefaultInstance { get; private set; }

    public bool CollectionEnabled { get; private set; }

    /// <summary>Checks (and would fix) the dependencies; the task is complete when it returns.</summary>
    public Task<FirebaseDependencyStatus> CheckAndFixDependenciesAsync()
    {
        if (_status == FirebaseDependencyStatus.Available)
        {
            DefaultInstance ??= new FirebaseApp("[DEFAULT]");
        }

        _sink.Write(new AnalyticsRecord(PlatformClock.UtcNow, ServiceName, "start", _status.ToString()));
        return Task.FromResult(_status);
    }

    /// <summary>Switches the collection on or off; without an application (a failed check) nothing is collected.</summary>
    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        if (DefaultInstance == null)
        {
            return;
        }

        CollectionEnabled = enabled;
        _sink.Write(new AnalyticsRecord(PlatformClock.UtcNow, ServiceName, "collection", enabled ? "on" : "off"));
    }
}
