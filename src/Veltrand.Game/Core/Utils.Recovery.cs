using Veltrand.Core.Services;

namespace Veltrand.Core;

public static partial class Utils
{
    /// <summary>
    /// Units recovered from <paramref name="baseTime"/> to <paramref name="time"/> at
    /// <paramref name="rate"/> seconds per unit, at most <paramref name="max"/> (a negative or NaN max counts
    /// as 0); not limited below, so a time before the base gives a negative count.
    /// </summary>
    public static double RecoveryCounter(MetaTime baseTime, MetaTime time, double rate, double max)
    {
        var limit = max >= 0.0 ? max : 0.0;
        var count = (time - baseTime).TotalSeconds / rate;
        return count > limit || double.IsNaN(count) ? limit : count;
    }

    /// <summary>Time until the counter reaches <paramref name="max"/>; zero when already full (or NaN), whole milliseconds.</summary>
    public static TimeSpan RecoveryTime(MetaTime baseTime, MetaTime time, double rate, double max)
    {
        var seconds = (rate * max) - (time - baseTime).TotalSeconds;
        return Durations.FromSeconds(seconds >= 0.0 ? seconds : 0.0);
    }

    /// <summary>The base time at which the counter would read <paramref name="value"/> at <paramref name="time"/> (value below 0 or NaN counts as 0).</summary>
    public static MetaTime GetRecoveryCounterBaseTime(double value, MetaTime time, double rate)
    {
        var units = value > 0.0 ? value : 0.0;
        return time - Durations.FromSeconds(units * rate);
    }
}
