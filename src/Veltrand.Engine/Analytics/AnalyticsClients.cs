using Veltrand.Engine.Application;
using Veltrand.Engine.Tasks;

namespace Veltrand.Engine.Analytics;

/// <summary>The analytics and attribution clients of one run, all writing to one sink.</summary>
public sealed class AnalyticsClients
{
    /// <param name="sink">Where every client reports.</param>
    /// <param name="preferences">Keeps the attribution device id.</param>
    /// <param name="callbacks">Where the attribution services' answers come from; the thread pool by default.</param>
    public AnalyticsClients(IAnalyticsSink sink, IDevicePreferences preferences, BackgroundWork? callbacks = null)
    {
        Sink = sink ?? throw new ArgumentNullException(nameof(sink));
        Firebase = new FirebaseAnalyticsClient(sink);
        Adjust = new AdjustClient(sink, preferences, callbacks);
        AppsFlyer = new AppsFlyerClient(sink, callbacks);
        AppMetrica = new AppMetricaClient(sink, preferences, callbacks);
    }

    public IAnalyticsSink Sink { get; }

    public FirebaseAnalyticsClient Firebase { get; }

    public AdjustClient Adjust { get; }

    public AppsFlyerClient AppsFlyer { get; }

    public AppMetricaClient AppMetrica { get; }
}
