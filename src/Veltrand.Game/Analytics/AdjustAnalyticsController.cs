using Veltrand.Core;
using Veltrand.Engine.Analytics;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;

namespace Veltrand.Analytics;

/// <summary>
/// Starts the first attribution service once per run and learns its device id. The service's callbacks may come on
/// library threads; they only store the id or log. Main thread.
/// </summary>
public static class AdjustAnalyticsController
{
    /// <summary>The device id before it is known.</summary>
    public const string InvalidAdId = "invalid";

    private const string Name = nameof(AdjustAnalyticsController);

    /// <summary>How long the device-id request is timed before its state is logged.</summary>
    private static readonly TimeSpan AdidWait = Durations.FromSeconds(6);

    /// <summary>The device id: "invalid" until known, empty when there was no network.</summary>
    public static string AdId => AnalyticsBackend.Current.AdId;

    /// <summary>Starts the service and asks for the device id without waiting for it; a second call does nothing.</summary>
    public static void Init()
    {
        var backend = AnalyticsBackend.Current;
        if (backend.AdjustStarted)
        {
            return;
        }

        Log.Info("Adjust START");
        var config = GetConfig();
        config.AttributionChangedDelegate = OnAttributionChangedDelegate;
        config.SendInBackground = true;
        backend.Clients.Adjust.Start(config);
        GetAdid().Forget();
        backend.AdjustStarted = true;
        Log.Info("Adjust initialized");
    }

    /// <summary>The configuration: the build's app token, production, and no log output of the service's own.</summary>
    public static AdjustConfig GetConfig() =>
        new(AnalyticsBackend.Current.Build.AdjustAppToken, AdjustEnvironment.Production, allowSuppressLogLevel: true) { LogLevel = AdjustLogLevel.Suppress };

    /// <summary>Asks for the device id, timing the request for 6 s; only the log depends on the outcome.</summary>
    public static async Task GetAdid()
    {
        var backend = AnalyticsBackend.Current;
        var client = backend.Clients.Adjust;
        if (!client.IsNetworkReachable)
        {
            Log.Error($"[{Name}] no internet");
            backend.AdId = string.Empty;
            return;
        }

        using var wait = new CancellationTokenSource();
        var completeTask = MainThread.Delay(AdidWait, wait.Token);
        var adid = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        client.GetAdid(id =>
        {
            backend.AdId = id;
            adid.TrySetResult();
        });
        await AsyncTasks.WhenAny(completeTask, adid.Task);
        Log.Info($"[{Name}] GetAdid completeTask: {completeTask.Status}");
        Log.Info($"[{Name}] GetAdid adidTask: {adid.Task.Status}");
        wait.Cancel();
        await adid.Task;
        var id = backend.AdId;
        if (string.IsNullOrEmpty(id) || id == InvalidAdId)
        {
            Log.Error($"[{Name}] GetAdid timeout");
        }
        else
        {
            Log.Info($"[{Name}] GetAdid success");
        }
    }

    public static void OnAttributionChangedDelegate(AdjustAttribution attribution) => Log.Info("Adjust Attribution changed: " + attribution.ToStringEx());
}
