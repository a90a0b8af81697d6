namespace Veltrand.Analytics;

/// <summary>The key moments reported to the second attribution service, each an event named by its token, without values.</summary>
public static class AppsFlyerEvent
{
    /// <summary>Reports <paramref name="token"/>; an empty token reports nothing.</summary>
    public static void SendEvent(string token)
    {
        if (!string.IsNullOrEmpty(token))
        {
            AnalyticsBackend.Current.Clients.AppsFlyer.SendEvent(token, null);
        }
    }

    public static class Kpi
    {
        public static void MainScreen() => SendEvent(AnalyticsBackend.Current.Build.AttributionTokens.MainScreen);

        public static void Purchase() => SendEvent(AnalyticsBackend.Current.Build.AttributionTokens.Purchase);

        public static void RollingRetention(int day) => AttributionReports.RollingRetention(nameof(AppsFlyerAnalyticController), day, SendEvent);
    }

    public static class Ad
    {
        public static void RewardedVideoShown(int count) => AttributionReports.RewardedVideoShown(nameof(AppsFlyerAnalyticController), count, SendEvent);
    }
}
