using System.Globalization;
using Veltrand.Core;

namespace Veltrand.GamePlay.Services;

/// <summary>
/// A value of the race clock: seconds as a double. Every read through <see cref="Time"/> (and so every sum and
/// difference) is rounded to the nearest whole millisecond, halves away from zero. Ordered by the seconds,
/// not-a-number first. There is deliberately no equality operator.
/// </summary>
public readonly struct RaceTime : IComparable<RaceTime>, IComparable, IFormattable
{
    private readonly double _time;

    public RaceTime(TimeSpan time) => _time = time.TotalSeconds;

    private RaceTime(double seconds) => _time = seconds;

    /// <summary>The value in seconds, unrounded.</summary>
    public double Seconds => _time;

    /// <summary>The value as a time span of whole milliseconds.</summary>
    public TimeSpan Time => RoundToMilliseconds(_time);

    /// <summary>A value of <paramref name="seconds"/>; the rounding happens when it is read.</summary>
    public static RaceTime FromSeconds(double seconds) => new(seconds);

    /// <summary>Whole milliseconds, halves away from zero (2.0625 s gives 2.063 s); not-a-number reads as 0.</summary>
    public static TimeSpan RoundToMilliseconds(double seconds)
    {
        if (double.IsNaN(seconds))
        {
            return TimeSpan.Zero;
        }

        return Durations.FromSeconds(seconds);
    }

    public static explicit operator RaceTime(TimeSpan time) => new(time);

    public static implicit operator TimeSpan(RaceTime time) => time.Time;

    public static RaceTime operator +(RaceTime a, TimeSpan b) => new(a.Time + b);

    public static RaceTime operator -(RaceTime a, TimeSpan b) => new(a.Time - b);

    public static TimeSpan operator -(RaceTime a, RaceTime b) => a.Time - b.Time;

    public static bool operator >(RaceTime a, RaceTime b) => a._time > b._time;

    public static bool operator >=(RaceTime a, RaceTime b) => a._time >= b._time;

    public static bool operator <(RaceTime a, RaceTime b) => a._time < b._time;

    public static bool operator <=(RaceTime a, RaceTime b) => a._time <= b._time;

    public int CompareTo(RaceTime other) => _time.CompareTo(other._time);

    /// <summary>Null ranks first (gives 1); any other type than <see cref="RaceTime"/> is an argument error.</summary>
    public int CompareTo(object? obj) => obj switch
    {
        null => 1,
        RaceTime other => CompareTo(other),
        _ => throw new ArgumentException("Object must be of type RaceTime", nameof(obj)),
    };

    /// <summary><see cref="Time"/> in a time-span format, for example "mm\:ss\.fff".</summary>
    public string ToString(string? format, IFormatProvider? formatProvider) => Time.ToString(format, formatProvider);

    public override string ToString() => ToString(null, CultureInfo.InvariantCulture);
}
