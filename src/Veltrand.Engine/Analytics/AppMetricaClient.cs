using Veltrand.Engine.Application;
using Veltrand.Engine.Tasks;

namespace Veltrand.Engine.Analytics;

/// <summary>
/// The analytics service's client: events with nested maps of parameters and revenue records, written to the sink.
/// Its device id is made once and kept in the device preferences, and is answered on a library thread as the real
/// service does. Calls on the main thread; <see cref="RequestDeviceId"/>'s callback comes on another.
/// </summary>
public sealed class AppMetricaClient
{
    public const string ServiceName = "appmetrica";

    /// <summary>The device preference that keeps the device id.</summary>
    public const string DeviceIdKey = "appmetrica.device-id";

    private readonly IAnalyticsSink _sink;
    private readonly IDevicePreferences _preferences;
    private readonly BackgroundWork _callbacks;

    /// <summary>A client whose device id lives only as long as it does (tests, tools).</summary>
    public AppMetricaClient(IAnalyticsSink sink)
        : this(sink, new DevicePreferences(null))
    {
    }

    /// <param name="sink">Where the reports go.</param>
    /// <param name="preferences">Keeps the device id.</param>
    /// <param name="callbacks">Where the service's answers come from: the thread pool, as a library's; tests run them inline.</param>
    public AppMetricaClient(IAnalyticsSink sink, IDevicePreferences preferences, BackgroundWork? callbacks = null)
    {
        _sink = sink ?? throw new ArgumentNullException(nameof(sink));
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        _callbacks = callbacks ?? BackgroundWork.ThreadPool;
    }

    /// <summary>Reports <paramref name="name"/>; map values are strings, numbers, booleans, nested maps or lists of these.</summary>
    public void ReportEvent(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _sink.Write(new AnalyticsRecord(PlatformClock.UtcNow, ServiceName, "event", name, parameters));
    }

    /// <summary>Reports a purchase's revenue under its product id.</summary>
    public void ReportRevenue(AppMetricaRevenue revenue)
    {
        ArgumentNullException.ThrowIfNull(revenue);
        var map = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["price"] = revenue.Price,
            ["currency"] = revenue.Currency,
        };
        if (revenue.Receipt is { } receipt)
        {
            var fields = new Dictionary<string, object>(StringComparer.Ordinal);
            Add(fields, "data", receipt.Data);
            Add(fields, "signature", receipt.Signature);
            Add(fields, "transactionId", receipt.TransactionId);
            map["receipt"] = fields;
        }

        _sink.Write(new AnalyticsRecord(PlatformClock.UtcNow, ServiceName, "revenue", revenue.ProductId ?? string.Empty, map));
    }

    /// <summary>Sends what is buffered: the sink's file is flushed to disk.</summary>
    public void SendEventsBuffer() => _sink.Flush();

    /// <summary>Answers the device id on a library thread, with no error; the id is made on the first request and kept.</summary>
    public void RequestDeviceId(Action<string, string?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var id = _preferences.GetString(DeviceIdKey);
        if (id.Length == 0)
        {
            id = Guid.NewGuid().ToString("N");
            _preferences.SetString(DeviceIdKey, id);
        }

        _callbacks.Run(() =>
        {
            callback(id, null);
            return true;
        }).Forget();
    }

    private static void Add(Dictionary<string, object> map, string key, string? value)
    {
        if (value != null)
        {
            map[key] = value;
        }
    }
}
