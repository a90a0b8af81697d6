using Veltrand.Engine.Analytics;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;

namespace Veltrand.Analytics;

/// <summary>
/// Starts the second attribution service once per run, after the consent state has stored the user's answer in
/// <see cref="ConsentStorage"/>: until then the service is initialised but reports nothing. Main thread.
/// </summary>
public static class AppsFlyerAnalyticController
{
    private const string Name = nameof(AppsFlyerAnalyticController);

    /// <summary>Let the service read the consent from the device's consent-management data.</summary>
    private const bool CollectConsentThroughCmp = true;

    /// <summary>Initialises the service and waits, without blocking the caller, for the consent; a second call does nothing.</summary>
    public static void Init()
    {
        var backend = AnalyticsBackend.Current;
        if (backend.AppsFlyerStarted || backend.AppsFlyerWaiting)
        {
            return;
        }

        backend.AppsFlyerWaiting = true;
        Log.Info("AppsFlyer Start");
        var client = backend.Clients.AppsFlyer;
        client.OnRequestResponse += AppsFlyerOnRequestResponse;

        // The first service's app token is also this one's application id.
        client.InitSDK(backend.Build.AppsFlyerDevKey, backend.Build.AdjustAppToken);
        client.EnableTCFDataCollection(CollectConsentThroughCmp);
        StartWhenConsentedAsync(backend).Forget();
    }

    /// <summary>Tells the service the consent: a regulated user with the two answers, or an unregulated one.</summary>
    public static void SetConsent(bool needed, bool obtainedForData, bool obtainedForPersonalization)
    {
        var consent = needed ? AppsFlyerConsent.ForGdprUser(obtainedForData, obtainedForPersonalization) : AppsFlyerConsent.ForNonGdprUser();
        AnalyticsBackend.Current.Clients.AppsFlyer.SetConsentData(consent);
    }

    /// <summary>The service's answer to a request, logged through the service's own log. Any thread.</summary>
    public static void AppsFlyerOnRequestResponse(object? sender, AppsFlyerRequestEventArgs arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        AppsFlyerClient.Log("AppsFlyerOnRequestResponse", " status code " + arguments.StatusCode);
    }

    private static async Task StartWhenConsentedAsync(AnalyticsBackend backend)
    {
        if (!backend.Consent.Filled)
        {
            Log.Info($"[{Name}] waiting for consent");
            await backend.ConsentFilled;
        }

        var consent = backend.Consent;
        SetConsent(consent.Needed, consent.ObtainedForData, consent.ObtainedForPersonalization);
        backend.Clients.AppsFlyer.StartSDK();
        backend.AppsFlyerStarted = true;
        backend.AppsFlyerWaiting = false;
    }
}
