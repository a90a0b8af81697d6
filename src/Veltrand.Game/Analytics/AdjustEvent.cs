namespace Veltrand.Analytics;

/// <summary>The key moments reported to the first attribution service, each as a token without parameters.</summary>
public static class AdjustEvent
{
    /// <summary>Reports <paramref name="token"/>; an empty token reports nothing.</summary>
    public static void SendEvent(string token)
    {
        if (!string.IsNullOrEmpty(token))
        {
            AnalyticsBackend.Current.Clients.Adjust.TrackEvent(token);
        }
    }

    public static class Kpi
    {
        /// <summary>The lobby screen has started.</summary>
        public static void MainScreen() => SendEvent(AnalyticsBackend.Current.Build.AttributionTokens.MainScreen);

        /// <summary>A purchase the user started has succeeded.</summary>
        public static void Purchase() => SendEvent(AnalyticsBackend.Current.Build.AttributionTokens.Purchase);

        /// <summary>A start on a day other than the first play day, <paramref name="day"/> days after it.</summary>
        public static void RollingRetention(int day) => AttributionReports.RollingRetention(nameof(AdjustAnalyticsController), day, SendEvent);
    }

    public static class Ad
    {
        /// <summary>The player's rewarded-advert count became <paramref name="count"/>.</summary>
        public static void RewardedVideoShown(int count) => AttributionReports.RewardedVideoShown(nameof(AdjustAnalyticsController), count, SendEvent);
    }
}
