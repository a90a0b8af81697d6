using Veltrand.Engine.Application;

namespace Veltrand.Engine.Analytics;

/// <summary>The analytics service's client: events with nested maps of parameters, written to the sink. Main thread.</summary>
public sealed class AppMetricaClient
{
    public const string ServiceName = "appmetrica";

    private readonly IAnalyticsSink _sink;

    public AppMetricaClient(IAnalyticsSink sink) => _sink = sink ?? throw new ArgumentNullException(nameof(sink));

    /// <summary>Reports <paramref name="name"/>; map values are strings, numbers, booleans or nested maps.</summary>
    public void ReportEvent(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _sink.Write(new AnalyticsRecord(PlatformClock.UtcNow, ServiceName, "event", name, parameters));
    }
}
