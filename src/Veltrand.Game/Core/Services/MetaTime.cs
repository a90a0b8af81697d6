using System.Text.Json.Serialization;

namespace Veltrand.Core.Services;

/// <summary>
/// A wall-clock instant of the meta-game: milliseconds since 1970-01-01T00:00:00 UTC in one signed
/// 64-bit field, stored as <c>{"_time": N}</c>. The default value is the Unix epoch.
/// </summary>
/// <remarks>
/// Valid instants lie in years 1 to 9999 (UTC); converting or moving outside that range throws
/// <see cref="ArgumentOutOfRangeException"/>. Reading "now" goes through <see cref="MetaTimeService"/>.
/// </remarks>
[JsonConverter(typeof(MetaTimeJsonConverter))]
public readonly struct MetaTime : IEquatable<MetaTime>, IFormattable
{
    private static readonly long MinTime = DateTimeOffset.MinValue.ToUnixTimeMilliseconds();
    private static readonly long MaxTime = DateTimeOffset.MaxValue.ToUnixTimeMilliseconds();

    private readonly long _time;

    /// <summary>An instant from Unix milliseconds.</summary>
    public MetaTime(long unixMilliseconds) => _time = unixMilliseconds;

    /// <summary>The instant in Unix milliseconds, the sub-millisecond part dropped toward the earlier millisecond.</summary>
    public MetaTime(DateTimeOffset instant) => _time = instant.ToUnixTimeMilliseconds();

    /// <summary>Milliseconds since the Unix epoch (UTC).</summary>
    public long UnixMilliseconds => _time;

    /// <summary>The instant in the device's local time zone.</summary>
    public DateTimeOffset TimeOffset => ToOffset(TimeZoneInfo.Local);

    public static explicit operator MetaTime(DateTimeOffset instant) => new(instant);

    public static implicit operator DateTimeOffset(MetaTime time) => time.TimeOffset;

    /// <summary>Moved by the span, then reduced to whole milliseconds toward the earlier one.</summary>
    public static MetaTime operator +(MetaTime time, TimeSpan span) => new(time.ToUtc().Add(span));

    /// <summary>Moved back by the span, then reduced to whole milliseconds toward the earlier one.</summary>
    public static MetaTime operator -(MetaTime time, TimeSpan span) => new(time.ToUtc().Subtract(span));

    /// <summary>Exactly (a − b) milliseconds; positive when a is later.</summary>
    public static TimeSpan operator -(MetaTime a, MetaTime b)
    {
        a.CheckRange();
        b.CheckRange();
        return TimeSpan.FromTicks((a._time - b._time) * TimeSpan.TicksPerMillisecond);
    }

    public static bool operator ==(MetaTime a, MetaTime b) => a._time == b._time;

    public static bool operator !=(MetaTime a, MetaTime b) => a._time != b._time;

    public static bool operator <(MetaTime a, MetaTime b) => a._time < b._time;

    public static bool operator <=(MetaTime a, MetaTime b) => a._time <= b._time;

    public static bool operator >(MetaTime a, MetaTime b) => a._time > b._time;

    public static bool operator >=(MetaTime a, MetaTime b) => a._time >= b._time;

    /// <summary><paramref name="a"/> when it is earlier, else <paramref name="b"/> (so b for equal instants).</summary>
    public static MetaTime Min(MetaTime a, MetaTime b) => a < b ? a : b;

    public bool Equals(MetaTime other) => _time == other._time;

    public override bool Equals(object? obj) => obj is MetaTime other && Equals(other);

    /// <summary>Low 32 bits XOR high 32 bits.</summary>
    public override int GetHashCode() => unchecked((int)_time ^ (int)(_time >> 32));

    /// <summary>The local-time instant formatted by the platform's date-and-time formatting.</summary>
    public string ToString(string? format, IFormatProvider? formatProvider) => TimeOffset.ToString(format, formatProvider);

    public override string ToString() => ToString(null, null);

    /// <summary>The instant in <paramref name="zone"/>.</summary>
    internal DateTimeOffset ToOffset(TimeZoneInfo zone) => TimeZoneInfo.ConvertTime(ToUtc(), zone);

    internal string ToString(string? format, IFormatProvider? formatProvider, TimeZoneInfo zone) =>
        ToOffset(zone).ToString(format, formatProvider);

    private DateTimeOffset ToUtc()
    {
        CheckRange();
        return DateTimeOffset.FromUnixTimeMilliseconds(_time);
    }

    private void CheckRange()
    {
        if (_time < MinTime || _time > MaxTime)
        {
            throw new ArgumentOutOfRangeException(nameof(_time), _time, "the instant lies outside the years 1 to 9999");
        }
    }
}
