using Veltrand.Engine.Application;
using Veltrand.Engine.Tasks;

namespace Veltrand.Engine.Analytics;

/// <summary>
/// The second attribution client: initialised with its keys, told the user's consent, then started; it reports
/// events by name to the sink. Events sent before the start are held until it (so nothing is reported before the
/// consent is known). Nothing goes over the network: the start's request is answered 200 on a library thread.
/// Calls on the main thread.
/// </summary>
public sealed class AppsFlyerClient
{
    public const string ServiceName = "appsflyer";

    private readonly IAnalyticsSink _sink;
    private readonly BackgroundWork _callbacks;
    private readonly List<(string Name, IReadOnlyDictionary<string, string>? Values)> _held = [];
    private bool _initialized;

    /// <param name="sink">Where the reports go.</param>
    /// <param name="callbacks">Where the service's answers come from: the thread pool, as a library's; tests run them inline.</param>
    public AppsFlyerClient(IAnalyticsSink sink, BackgroundWork? callbacks = null)
    {
        _sink = sink ?? throw new ArgumentNullException(nameof(sink));
        _callbacks = callbacks ?? BackgroundWork.ThreadPool;
    }

    /// <summary>The answer to a request, raised on a library thread.</summary>
    public event EventHandler<AppsFlyerRequestEventArgs>? OnRequestResponse;

    public bool IsStarted { get; private set; }

    public bool CollectsConsentFromCmp { get; private set; }

    public AppsFlyerConsent? Consent { get; private set; }

    /// <summary>Takes the developer key and the application id; both are keys and go nowhere else.</summary>
    public void InitSDK(string devKey, string appId)
    {
        if (string.IsNullOrEmpty(devKey) || string.IsNullOrEmpty(appId))
        {
            Diagnostics.Log.Error("[appsflyer] no developer key or application id: not initialised");
            return;
        }

        _initialized = true;
        _sink.Write(new AnalyticsRecord(PlatformClock.UtcNow, ServiceName, "init", "sdk"));
    }

    /// <summary>Lets the service read the consent from the device's consent-management data.</summary>
    public void EnableTCFDataCollection(bool enabled) => CollectsConsentFromCmp = enabled;

    public void SetConsentData(AppsFlyerConsent consent)
    {
        Consent = consent ?? throw new ArgumentNullException(nameof(consent));
        var map = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["data"] = consent.HasConsentForDataUsage,
            ["personalization"] = consent.HasConsentForAdsPersonalization,
        };
        _sink.Write(new AnalyticsRecord(PlatformClock.UtcNow, ServiceName, "consent", consent.IsUserSubjectToGdpr ? "regulated" : "unregulated", map));
    }

    /// <summary>Starts reporting (once, after <see cref="InitSDK"/>) and reports what was held.</summary>
    public void StartSDK()
    {
        if (!_initialized || IsStarted)
        {
            Diagnostics.Log.Warning(IsStarted ? "[appsflyer] already started" : "[appsflyer] start before initialisation ignored");
            return;
        }

        IsStarted = true;
        _sink.Write(new AnalyticsRecord(PlatformClock.UtcNow, ServiceName, "start", "sdk"));
        foreach (var (name, values) in _held)
        {
            Write(name, values);
        }

        _held.Clear();
        _callbacks.Run(() =>
        {
            OnRequestResponse?.Invoke(this, new AppsFlyerRequestEventArgs(200));
            return true;
        }).Forget();
    }

    /// <summary>Reports an event by name with optional values; an empty name reports nothing.</summary>
    public void SendEvent(string eventName, IReadOnlyDictionary<string, string>? values)
    {
        if (string.IsNullOrEmpty(eventName))
        {
            return;
        }

        if (IsStarted)
        {
            Write(eventName, values);
        }
        else
        {
            _held.Add((eventName, values));
        }
    }

    /// <summary>The service's own log entry. Any thread.</summary>
    public static void Log(string method, string text) => Diagnostics.Log.Info($"[AppsFlyer] {method}{text}");

    private void Write(string name, IReadOnlyDictionary<string, string>? values)
    {
        var map = values == null ? null : values.ToDictionary(p => p.Key, p => (object)p.Value, StringComparer.Ordinal);
        _sink.Write(new AnalyticsRecord(PlatformClock.UtcNow, ServiceName, "event", name, map));
    }
}
