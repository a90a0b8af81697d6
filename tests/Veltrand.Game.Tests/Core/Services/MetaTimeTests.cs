/*
 * Pins down the arithmetic, rounding, hashing, formatting and JSON form of a timestamp held as
 * whole Unix milliseconds in a long. The rounding tests lean on negative values, because there
 * dropping to the earlier millisecond differs from cutting toward zero. The zone tests build their
 * own time zones, so the results do not depend on the machine's settings. The last test compares
 * the service's time with the system clock.
 */
using System.Globalization;
using System.Text.Json;
using Veltrand.Core.Services;

namespace Veltrand.Game.Tests.Core.Services;

public class MetaTimeTests
{
    /// <summary>
    /// One millisecond is 10,000 ticks, so 1000 minus 400 gives 600 ms or 6,000,000 ticks. The sign
    /// follows the order of the operands.
    /// </summary>
    [Theory]
    [InlineData(1000L, 400L, 6_000_000L)]
    [InlineData(400L, 1000L, -6_000_000L)]
    [InlineData(-5L, -5L, 0L)]
    public void Difference_is_exact_milliseconds_as_ticks(long a, long b, long ticks)
    {
        Assert.Equal(ticks, (new MetaTime(a) - new MetaTime(b)).Ticks);
    }

    /// <summary>
    /// The result is rounded down, not toward zero: 1000 ms minus 5,000 ticks is 999.5 ms and gives
    /// 999, and one tick before 0 gives -1.
    /// </summary>
    [Theory]
    [InlineData(1000L, 9_999L, 1000L)]
    [InlineData(1000L, 10_000L, 1001L)]
    [InlineData(1000L, -5_000L, 999L)]
    [InlineData(1000L, -10_000L, 999L)]
    [InlineData(0L, -1L, -1L)]
    public void Adding_a_span_drops_to_the_earlier_millisecond(long time, long spanTicks, long expected)
    {
        var moved = new MetaTime(time) + TimeSpan.FromTicks(spanTicks);

        Assert.Equal(expected, moved.UnixMilliseconds);
        // Subtracting the negated span must land on the same millisecond, so both operators have
        // to round in the same direction.
        Assert.Equal(moved, new MetaTime(time) - TimeSpan.FromTicks(-spanTicks));
    }

    [Fact]
    public void Made_from_an_instant_the_sub_millisecond_part_goes_toward_the_earlier_one()
    {
        // This is one tick before the Unix epoch, or -0.0001 ms, which must become -1 and not 0.
        // On the positive side below, 19,999 ticks is 1.9999 ms and becomes 1.
        var before = new DateTimeOffset(1969, 12, 31, 23, 59, 59, TimeSpan.Zero).AddTicks(9_999_999);

        Assert.Equal(-1L, new MetaTime(before).UnixMilliseconds);
        Assert.Equal(1L, ((MetaTime)DateTimeOffset.UnixEpoch.AddTicks(19_999)).UnixMilliseconds);
    }

    /// <summary>
    /// For -1 both 32-bit halves are all ones and cancel to 0. For 0x1_0000_0002 the halves are 1
    /// and 2, and 1 xor 2 is 3.
    /// </summary>
    [Theory]
    [InlineData(-1L, 0)]
    [InlineData(0L, 0)]
    [InlineData(0x1_0000_0002L, 3)]
    public void Hash_is_low_word_xor_high_word(long time, int hash)
    {
        Assert.Equal(hash, new MetaTime(time).GetHashCode());
    }

    [Fact]
    public void Comparisons_follow_the_instant()
    {
        MetaTime early = new(5), late = new(6);

        Assert.True(early < late && early <= late && late > early && late >= early && early != late);
        Assert.Equal(early, MetaTime.Min(late, early));
        Assert.Equal(early, MetaTime.Min(early, new MetaTime(5)));
        // A boxed long with the same number is not equal, since the types differ.
        Assert.False(early.Equals((object)5L));
    }

    [Fact]
    public void Local_reading_differs_by_zone_while_the_instant_stays()
    {
        var time = new MetaTime(DateTimeOffset.Parse("2024-03-10T12:30:00Z", CultureInfo.InvariantCulture));
        var plusTwo = TimeZoneInfo.CreateCustomTimeZone("Test+2", TimeSpan.FromHours(2), "Test+2", "Test+2");
        var minusFive = TimeZoneInfo.CreateCustomTimeZone("Test-5", TimeSpan.FromHours(-5), "Test-5", "Test-5");

        Assert.Equal("2024-03-10 14:30", time.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture, plusTwo));
        Assert.Equal("2024-03-10 07:30", time.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture, minusFive));
        // DateTimeOffset equality compares the instant and ignores the offset, so 14:30 at +2
        // equals 07:30 at -5.
        Assert.Equal(time.ToOffset(plusTwo), time.ToOffset(minusFive));
        Assert.Equal(1710073800000L, time.UnixMilliseconds);
    }

    /// <summary>
    /// A timestamp can hold any long, so the limits show only when it is turned into a date or a
    /// span. The last case fails because long.MaxValue milliseconds times 10,000 ticks does not fit
    /// a TimeSpan.
    /// </summary>
    [Fact]
    public void Outside_years_one_to_9999_is_an_out_of_range_error()
    {
        var last = new MetaTime(DateTimeOffset.MaxValue);

        Assert.Throws<ArgumentOutOfRangeException>(() => last + TimeSpan.FromDays(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => new MetaTime(long.MaxValue).TimeOffset);
        Assert.Throws<ArgumentOutOfRangeException>(() => new MetaTime(long.MaxValue) - new MetaTime(0));
    }

    [Fact]
    public void Json_is_its_one_field()
    {
        Assert.Equal("{\"_time\":1234}", JsonSerializer.Serialize(new MetaTime(1234)));
        Assert.Equal(new MetaTime(-7), JsonSerializer.Deserialize<MetaTime>("{\"_time\": -7}"));
        // A missing or misspelled field must fail and name the property, not quietly read as time
        // 0.
        var e = Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<MetaTime>("{\"time\": 1}"));
        Assert.Contains("'time'", e.Message);
    }

    [Fact]
    public void Service_reads_the_device_clock()
    {
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        // The reading is taken between two reads of the system clock, so the test needs no fixed
        // tolerance.
        var now = new MetaTimeService().Time.UnixMilliseconds;

        Assert.InRange(now, before, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
    }
}
