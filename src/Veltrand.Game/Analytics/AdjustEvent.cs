using Veltrand.Engine.Diagnostics;

namespace Veltrand.Analytics;

/// <summary>Indicators for the first attribution service; there is none on the desktop, so each report is logged.</summary>
public static class AdjustEvent
{
    public static class Kpi
    {
        public static void RollingRetention(int day) => Log.Info($"[adjust] rolling retention, day {day}");
    }

    public static class Ad
    {
        public static void RewardedVideoShown(int count) => Log.Info($"[adjust] rewarded video shown, count {count}");
    }
}
