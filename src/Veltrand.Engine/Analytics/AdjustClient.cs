using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;

namespace Veltrand.Engine.Analytics;

/// <summary>
/// The first attribution client: started once with a configuration, it reports events by token to the sink.
/// Nothing goes over the network; the device id is made on the first start and kept in the device preferences,
/// and is answered on a library thread as the real service does. Events tracked before the start are held and
/// reported by it. Calls on the main thread; <see cref="GetAdid"/>'s callback comes on another.
/// </summary>
public sealed class AdjustClient
{
    public const string ServiceName = "adjust";

    /// <summary>The device preference that keeps the device id.</summary>
    public const string DeviceIdKey = "adjust.adid";

    private readonly IAnalyticsSink _sink;
    private readonly IDevicePreferences _preferences;
    private readonly BackgroundWork _callbacks;
    private readonly List<string> _held = [];
    private string _deviceId = string.Empty;

    /// <param name="sink">Where the reports go.</param>
    /// <param name="preferences">Keeps the device id.</param>
    /// <param name="callbacks">Where the service's answers come from: the thread pool, as a library's; tests run them inline.</param>
    public AdjustClient(IAnalyticsSink sink, IDevicePreferences preferences, BackgroundWork? callbacks = null)
    {
        _sink = sink ?? throw new ArgumentNullException(nameof(sink));
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        _callbacks = callbacks ?? BackgroundWork.ThreadPool;
    }

    public bool IsStarted { get; private set; }

    /// <summary>Whether the service could be reached; the desktop reaches nothing, so only tests turn it off.</summary>
    public bool IsNetworkReachable { get; set; } = true;

    /// <summary>Starts the client; a second start, or one without an app token, is logged and ignored.</summary>
    public void Start(AdjustConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (IsStarted)
        {
            Log.Warning("[adjust] already started");
            return;
        }

        if (config.AppToken.Length == 0)
        {
            Log.Error("[adjust] no app token: not started");
            return;
        }

        _deviceId = _preferences.GetString(DeviceIdKey);
        if (_deviceId.Length == 0)
        {
            _deviceId = Guid.NewGuid().ToString("N");
            _preferences.SetString(DeviceIdKey, _deviceId);
        }

        IsStarted = true;
        var map = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["environment"] = config.Environment.ToString().ToLowerInvariant(),
            ["sendInBackground"] = config.SendInBackground,
        };
        _sink.Write(new AnalyticsRecord(PlatformClock.UtcNow, ServiceName, "start", "sdk", map));
        foreach (var token in _held)
        {
            Write(token);
        }

        _held.Clear();
    }

    /// <summary>Answers the device id on a library thread: empty before the start.</summary>
    public void GetAdid(Action<string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var id = IsStarted ? _deviceId : string.Empty;
        _callbacks.Run(() =>
        {
            callback(id);
            return true;
        }).Forget();
    }

    /// <summary>Reports an event by its token (no parameters); an empty token reports nothing.</summary>
    public void TrackEvent(string eventToken)
    {
        if (string.IsNullOrEmpty(eventToken))
        {
            return;
        }

        if (IsStarted)
        {
            Write(eventToken);
        }
        else
        {
            _held.Add(eventToken);
        }
    }

    private void Write(string token) => _sink.Write(new AnalyticsRecord(PlatformClock.UtcNow, ServiceName, "event", token));
}
