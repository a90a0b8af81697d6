namespace Veltrand.Core;

/// <summary>
/// Seconds to time spans the way the game counts them: whole milliseconds, halves away from zero
/// (a 1/60 s step is 17 ms, 170,000 ticks). Use this, not <see cref="TimeSpan.FromSeconds(double)"/>,
/// whose rounding differs.
/// </summary>
public static class Durations
{
    /// <summary>ticks = trunc(seconds × 1000 ± 0.5) × 10000.</summary>
    /// <exception cref="ArgumentException"><paramref name="seconds"/> is NaN.</exception>
    /// <exception cref="OverflowException">The span does not fit a <see cref="TimeSpan"/>.</exception>
    public static TimeSpan FromSeconds(double seconds) => FromMilliseconds(seconds * 1000.0);

    /// <summary>Milliseconds rounded to whole milliseconds, halves away from zero.</summary>
    public static TimeSpan FromMilliseconds(double milliseconds)
    {
        if (double.IsNaN(milliseconds))
        {
            throw new ArgumentException("a duration cannot be NaN", nameof(milliseconds));
        }

        var whole = Math.Truncate(milliseconds + (milliseconds >= 0 ? 0.5 : -0.5));
        if (whole > TimeSpan.MaxValue.Ticks / TimeSpan.TicksPerMillisecond
            || whole < TimeSpan.MinValue.Ticks / TimeSpan.TicksPerMillisecond)
        {
            throw new OverflowException($"{milliseconds} ms does not fit a time span");
        }

        return TimeSpan.FromTicks((long)whole * TimeSpan.TicksPerMillisecond);
    }

    /// <summary>The span's ticks times <paramref name="factor"/>, rounded to the nearest tick, halves to even.</summary>
    public static TimeSpan Scale(TimeSpan span, double factor) =>
        TimeSpan.FromTicks(checked((long)Math.Round(span.Ticks * factor, MidpointRounding.ToEven)));
}
