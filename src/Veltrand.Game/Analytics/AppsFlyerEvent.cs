using Veltrand.Engine.Diagnostics;

namespace Veltrand.Analytics;

/// <summary>Indicators for the second attribution service; there is none on the desktop, so each report is logged.</summary>
public static class AppsFlyerEvent
{
    public static class Kpi
    {
        public static void RollingRetention(int day) => Log.Info($"[appsflyer] rolling retention, day {day}");
    }

    public static class Ad
    {
        public static void RewardedVideoShown(int count) => Log.Info($"[appsflyer] rewarded video shown, count {count}");
    }
}
