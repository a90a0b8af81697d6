using Veltrand.Engine.Diagnostics;

namespace Veltrand.Analytics;

/// <summary>The token rules both attribution services share: which tokens a retention day or a rewarded view sends.</summary>
internal static class AttributionReports
{
    /// <summary>Day 1: the day-1 token; day 2: days 1 and 2; later days: all three; day 0 or below: nothing, one log line.</summary>
    public static void RollingRetention(string controller, int day, Action<string> send)
    {
        var tokens = AnalyticsBackend.Current.Build.AttributionTokens;
        if (day <= 0)
        {
            Log.Info($"[{controller}][Kpi] rolling retention [{day}]");
            return;
        }

        send(tokens.RetentionDay1);
        if (day >= 2)
        {
            send(tokens.RetentionDay2);
        }

        if (day >= 3)
        {
            send(tokens.RetentionDay3);
        }
    }

    /// <summary>Every view sends the every-view token; the first, third and fifth also their own; others log a line.</summary>
    public static void RewardedVideoShown(string controller, int count, Action<string> send)
    {
        var tokens = AnalyticsBackend.Current.Build.AttributionTokens;
        send(tokens.RewardedVideo);
        switch (count)
        {
            case 1:
                send(tokens.RewardedVideoFirst);
                break;
            case 3:
                send(tokens.RewardedVideoThird);
                break;
            case 5:
                send(tokens.RewardedVideoFifth);
                break;
            default:
                Log.Info($"[{controller}][Ad] rewarded shown [{count}]");
                break;
        }
    }
}
