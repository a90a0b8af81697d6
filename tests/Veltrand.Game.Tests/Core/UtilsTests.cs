/*
 * Tests the general helpers in Utils: searching, weighted choice, recovery timers, text and size
 * conversion, loading text, restarting the app, and curve maxima. Most are pure functions checked
 * through tables of inputs and results. The game clock and the autorotation setting are static
 * state, so tests that change them save the old value and restore it in a finally block. Process
 * start and exit are passed in as delegates, so the restart tests launch nothing, while the
 * loading tests use a real temp file and a local HTTP listener.
 */
using System.Collections.Immutable;
using System.Diagnostics;
using System.Net;
using Veltrand.Core;
using Veltrand.Core.Services;
using Veltrand.Engine.Diagnostics;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Game.Tests.Core;

public class UtilsTests
{
    /// <summary>
    /// A value between two elements gives the lower index, so 25 gives 1, and a value below the
    /// first gives 0. Above the last element the result is the next-to-last index, so 50 gives 2
    /// while an exact 40 gives 3. One element gives 0, and an empty array gives -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 20, 30, 40 }, 20, 1)]
    [InlineData(new[] { 10, 20, 30, 40 }, 25, 1)]
    [InlineData(new[] { 10, 20, 30, 40 }, 5, 0)]
    [InlineData(new[] { 10, 20, 30, 40 }, 10, 0)]
    [InlineData(new[] { 10, 20, 30, 40 }, 40, 3)]
    [InlineData(new[] { 10, 20, 30, 40 }, 50, 2)]
    [InlineData(new[] { 10, 20, 30, 40, 50 }, 35, 2)]
    [InlineData(new int[0], 1, -1)]
    [InlineData(new[] { 10 }, 99, 0)]
    public void Search_finds_equal_elements_or_the_lower_neighbour(int[] array, int value, int expected)
    {
        Assert.Equal(expected, Utils.BinarySearch(array, value));
    }

    /// <summary>
    /// The same search must work on immutable arrays, on a wrapped view, and on items that compare
    /// themselves with a plain float. The expected indexes follow the same lower-neighbour rule: 25
    /// lies between corners at 20 and 40 and gives 1.
    /// </summary>
    [Fact]
    public void Search_works_on_blob_arrays_and_on_items_comparable_to_the_value()
    {
        var distances = ImmutableArray.Create(0f, 12.5f, 30f);
        var corners = ImmutableArray.Create(new Corner(5f), new Corner(20f), new Corner(40f));

        Assert.Equal(1, Utils.BinarySearch(distances, 20f));
        Assert.Equal(2, Utils.BinarySearch(distances, 30f));
        Assert.Equal(1, Utils.BinarySearch(corners, 25f));
        Assert.Equal(2, Utils.BinarySearch(corners, 40f));
        Assert.Equal(0, Utils.BinarySearch(corners, -1f));

        var view = Utils.ArrayWrapper(corners);
        Assert.Equal((3, 20f), (view.Length, view.GetItem(1).Position));
        Assert.Equal(1, Utils.BinarySearch(view, 25f));
        Assert.Equal(1, Utils.BinarySearch(Utils.ArrayWrapper(new[] { 10, 20, 30, 40 }), 25));
        // The view holds three items, so index 3 is the first one past the end.
        Assert.Throws<IndexOutOfRangeException>(() => view.GetItem(3));
    }

    /// <summary>
    /// The dice is a fraction of the total weight, and an item is taken when the running sum goes
    /// strictly beyond it. With weights 1, 0, 1 a dice of 0.5 means 1.0: the sums are 1, 1, 2, so
    /// index 2 is chosen, while 0.49 means 0.98 and gives index 0. A dice of 1 or more, or NaN,
    /// falls back to the last item with a weight above zero. All-zero weights give 0, and an empty
    /// list gives -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1.0, 0.0, 1.0 }, 0.5, 2)]
    [InlineData(new[] { 1.0, 0.0, 1.0 }, 0.49, 0)]
    [InlineData(new[] { 0.0, 0.0 }, 0.7, 0)]
    [InlineData(new[] { 1.0, 3.0 }, 0.25, 1)]
    [InlineData(new[] { 1.0, 3.0 }, -4.0, 0)]
    [InlineData(new[] { 1.0, 1.0, 0.0 }, 1.0, 1)]
    [InlineData(new[] { 1.0, 1.0, 0.0 }, double.NaN, 1)]
    [InlineData(new[] { 1.0, 0.0, 0.0 }, 7.0, 0)]
    [InlineData(new double[0], 0.5, -1)]
    public void Weighted_choice_takes_the_first_share_beyond_the_dice_and_never_a_zero_weight_at_the_end(double[] weights, double dice, int expected)
    {
        Assert.Equal(expected, Utils.SelectWeightedItem(dice, weights, w => w));
    }

    /// <summary>
    /// The counter is elapsed seconds divided by the rate: 30 s at 10 s per unit gives 3, and 90 s
    /// would give 9 but stops at the maximum of 5. A negative or NaN maximum counts as 0. There is
    /// no lower limit, so a base time 30 s in the future gives -3. A zero rate gives the full
    /// maximum.
    /// </summary>
    [Theory]
    [InlineData(0L, 30_000L, 10.0, 5.0, 3.0)]
    [InlineData(0L, 90_000L, 10.0, 5.0, 5.0)]
    [InlineData(0L, 90_000L, 10.0, -5.0, 0.0)]
    [InlineData(0L, 90_000L, 10.0, double.NaN, 0.0)]
    [InlineData(30_000L, 0L, 10.0, 5.0, -3.0)]
    [InlineData(0L, 0L, 0.0, 5.0, 5.0)]
    public void Recovery_counter_is_limited_above_only(long baseMs, long nowMs, double rate, double max, double expected)
    {
        Assert.Equal(expected, Utils.RecoveryCounter(new MetaTime(baseMs), new MetaTime(nowMs), rate, max));
    }

    /// <summary>
    /// Filling up takes max times rate, here 50 s, so 20 s remain after 30 s. Once that time has
    /// passed the answer is zero, not negative. In the last case 1.5 ms remain and the result is 2
    /// ms.
    /// </summary>
    [Theory]
    [InlineData(0L, 30_000L, 10.0, 5.0, 20_000L)]
    [InlineData(0L, 90_000L, 10.0, 5.0, 0L)]
    [InlineData(0L, 0L, 0.0015, 1.0, 2L)]
    public void Recovery_time_is_what_is_left_in_whole_milliseconds(long baseMs, long nowMs, double rate, double max, long expectedMs)
    {
        Assert.Equal(TimeSpan.FromMilliseconds(expectedMs), Utils.RecoveryTime(new MetaTime(baseMs), new MetaTime(nowMs), rate, max));
    }

    /// <summary>
    /// This is the inverse of the counter: a value of 3 at 10 s per unit lies 30 s back, so 100 s
    /// becomes 70 s. A negative or NaN value gives the current time itself, as if nothing had been
    /// recovered.
    /// </summary>
    [Theory]
    [InlineData(3.0, 100_000L, 10.0, 70_000L)]
    [InlineData(-2.0, 100_000L, 10.0, 100_000L)]
    [InlineData(double.NaN, 100_000L, 10.0, 100_000L)]
    public void Base_time_reads_the_value_back(double value, long nowMs, double rate, long expectedMs)
    {
        var baseTime = Utils.GetRecoveryCounterBaseTime(value, new MetaTime(nowMs), rate);

        Assert.Equal(expectedMs, baseTime.UnixMilliseconds);
    }

    [Theory]
    [InlineData(1536L, SizeUnits.KB, "1.50")]
    [InlineData(3_145_728L, SizeUnits.MB, "3.00")]
    [InlineData(5L, SizeUnits.Byte, "5.00")]
    public void ToSize_divides_by_powers_of_1024(long value, SizeUnits unit, string text)
    {
        Assert.Equal(text, Utils.ToSize(value, unit));
    }

    /// <summary>
    /// Insertions, deletions and substitutions cost 1 each: kitten to sitting takes two
    /// substitutions and one insertion. Null counts as empty text, and letters that differ in case
    /// are different.
    /// </summary>
    [Theory]
    [InlineData("kitten", "sitting", 3)]
    [InlineData("", "abc", 3)]
    [InlineData(null, "", 0)]
    [InlineData("abc", "", 3)]
    [InlineData("abc", null, 3)]
    [InlineData("Car", "car", 1)]
    public void Levenshtein_counts_unit_edits(string? s, string? t, int expected)
    {
        Assert.Equal(expected, Utils.LevenshteinDistance(s, t));
    }

    /// <summary>
    /// The factor is 3.6, so 36 km/h is 10 m/s.
    /// </summary>
    [Theory]
    [InlineData(36f, 10f)]
    [InlineData(0f, 0f)]
    public void Speed_units_convert_both_ways(float kmh, float ms)
    {
        Assert.Equal(ms, Utils.KilometersPerHourToMetersPerSecond(kmh), 5);
        Assert.Equal(kmh, Utils.MetersPerSecondToKilometersPerHour(ms), 5);
    }

    /// <summary>
    /// The clock is a local variable, so the test moves time by hand. The first line at 10 s blocks
    /// the second at 12 s, the reset lets the third through at 12 s, and at 17 s exactly 5 s have
    /// passed, which is enough for the fourth.
    /// </summary>
    [Fact]
    public void Log_with_cooldown_writes_once_per_cooldown_and_again_after_a_reset()
    {
        var clock = 10f;
        var saved = Utils.GameClock;
        Utils.GameClock = () => clock;
        using var sink = new SinkScope();
        try
        {
            // The time of the last log is static and may be left over from elsewhere, so it is
            // cleared before the first call and again at the end.
            Utils.ResetLastLogTime();
            Utils.LogWithCooldown("[cd] first", 5f, LogType.Warning);
            clock = 12f;
            Utils.LogWithCooldown("[cd] second", 5f, LogType.Log);
            Utils.ResetLastLogTime();
            Utils.LogWithCooldown("[cd] third", 5f, LogType.Assert);
            clock = 17f;
            Utils.LogWithCooldown("[cd] fourth", 5f, LogType.Log);
            // An undefined log type must throw. The cooldown of 0 keeps this call from being held
            // back by the fourth line.
            Assert.Throws<ArgumentOutOfRangeException>(() => Utils.LogWithCooldown("[cd] bad", 0f, (LogType)9));
        }
        finally
        {
            Utils.GameClock = saved;
            Utils.ResetLastLogTime();
        }

        // LogType.Assert arrives as an error and LogType.Log as info. The prefix keeps lines
        // written by other code out of the comparison.
        Assert.Equal(
            [(LogLevel.Warning, "[cd] first"), (LogLevel.Error, "[cd] third"), (LogLevel.Info, "[cd] fourth")],
            sink.Lines("[cd]"));
    }

    [Fact]
    public async Task Text_files_load_from_paths_and_missing_ones_name_the_path()
    {
        // The GUID gives each run its own file name, and the accented letter would expose a wrong
        // text encoding.
        var path = Path.Combine(Path.GetTempPath(), $"veltrand-utils-{Guid.NewGuid():N}.txt");
        await File.WriteAllTextAsync(path, "héllo");
        try
        {
            Assert.Equal("héllo", await Utils.LoadTextFileAsync(path));
            Assert.Equal("héllo", await Utils.LoadTextFileAsync(new Uri(path).AbsoluteUri));
        }
        finally
        {
            File.Delete(path);
        }

        // The file is deleted by now, so the same path serves as the missing one.
        var e = await Assert.ThrowsAsync<IOException>(() => Utils.LoadTextFileAsync(path));
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public async Task Text_loads_over_http_and_a_failed_request_is_an_error()
    {
        using var listener = new HttpListener();
        var port = FreePort();
        var prefix = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(prefix);
        listener.Start();
        var serve = Task.Run(async () =>
        {
            // The server answers exactly two requests, one found and one missing. Another request
            // added to the test needs a higher count here, or it will wait without an answer.
            for (var i = 0; i < 2; i++)
            {
                var context = await listener.GetContextAsync();
                var found = context.Request.Url!.AbsolutePath == "/ok.txt";
                context.Response.StatusCode = found ? 200 : 404;
                if (found)
                {
                    var body = "text über http"u8.ToArray();
                    context.Response.ContentType = "text/plain; charset=utf-8";
                    await context.Response.OutputStream.WriteAsync(body);
                }

                context.Response.Close();
            }
        });

        Assert.Equal("text über http", await Utils.LoadTextFileAsync(prefix + "ok.txt"));
        var e = await Assert.ThrowsAsync<IOException>(() => Utils.LoadTextFileAsync(prefix + "missing.txt"));
        Assert.Contains("404", e.Message);
        // Awaiting the server task brings up any exception thrown inside it, which would otherwise
        // go unnoticed.
        await serve;
    }

    /// <summary>
    /// The first command line entry is dropped only when it is the executable itself. Under the
    /// dotnet host it is the path of the dll, which the host needs as an argument, so it is kept.
    /// </summary>
    [Theory]
    [InlineData("/opt/veltrand/Veltrand", new[] { "/opt/veltrand/Veltrand", "--headless", "--frames", "3" }, new[] { "--headless", "--frames", "3" })]
    [InlineData("/usr/bin/dotnet", new[] { "/opt/veltrand/Veltrand.dll", "--scene", "Boot" }, new[] { "/opt/veltrand/Veltrand.dll", "--scene", "Boot" })]
    public void Restart_relaunches_the_own_executable_with_the_same_arguments_then_exits(string processPath, string[] commandLine, string[] expectedArgs)
    {
        ProcessStartInfo? started = null;
        int? exitCode = null;

        // The start delegate returns true to report success, and only then is the exit delegate
        // called, with code 0.
        Utils.RestartApp(processPath, commandLine, info => { started = info; return true; }, code => exitCode = code);

        Assert.Equal(processPath, started!.FileName);
        Assert.Equal(expectedArgs, started.ArgumentList);
        Assert.Equal(0, exitCode);
    }

    /// <summary>
    /// Neither a start that returns false nor a missing process path may end the running app; both
    /// throw before the exit delegate is reached.
    /// </summary>
    [Fact]
    public void A_restart_that_cannot_start_does_not_exit()
    {
        var exited = false;

        Assert.Throws<InvalidOperationException>(() => Utils.RestartApp("/nowhere/Veltrand", ["/nowhere/Veltrand"], _ => false, _ => exited = true));
        Assert.Throws<InvalidOperationException>(() => Utils.RestartApp(null, [], _ => true, _ => exited = true));
        Assert.False(exited);
    }

    /// <summary>
    /// Null, empty, non-numeric and negative settings give the default. The second assertion keeps
    /// that default at 29 or higher, so lowering the constant fails here.
    /// </summary>
    [Theory]
    [InlineData(null, Utils.DefaultSdkLevel)]
    [InlineData("", Utils.DefaultSdkLevel)]
    [InlineData("28", 28)]
    [InlineData("new", Utils.DefaultSdkLevel)]
    [InlineData("-3", Utils.DefaultSdkLevel)]
    public void Sdk_level_comes_from_the_setting_with_a_default_that_passes_the_gate(string? value, int expected)
    {
        Assert.Equal(expected, Utils.ParseSdkLevel(value));
        Assert.True(Utils.DefaultSdkLevel >= 29);
    }

    [Fact]
    public void Autorotation_remembers_what_was_set()
    {
        var saved = Utils.GetAutorotation();
        try
        {
            var portraitOnly = new ScreenAutorotation(true, false, false, false);
            Utils.SetAutorotation(portraitOnly);
            Assert.Equal(portraitOnly, Utils.GetAutorotation());
        }
        finally
        {
            Utils.SetAutorotation(saved);
        }
    }

    [Fact]
    public void Recurse_ties_the_knot()
    {
        // The lambda cannot name itself, so it receives itself as the self argument: 5 * 4 * 3 * 2
        // * 1 is 120.
        var factorial = Utils.Recurse<int, int>(5, (n, self) => n <= 1 ? 1 : n * self(n - 1));
        var calls = 0;
        // The counter rises to 1 and 2, calling itself each time, and at 3 the recursion stops and
        // returns 3.
        var countdown = Utils.Recurse<int>(self => ++calls < 3 ? self() : calls);

        Assert.Equal(120, factorial);
        Assert.Equal(3, countdown);
    }

    [Fact]
    public void AddRange_refuses_a_key_already_present()
    {
        var map = new Dictionary<string, int> { ["a"] = 1 };

        Utils.AddRange(map, [new("b", 2)]);
        // Items are added one at a time, so c is in the map before the duplicate a throws. The
        // call is not all or nothing, as the last assertion shows.
        Assert.Throws<ArgumentException>(() => Utils.AddRange(map, [new("c", 3), new("a", 9)]));

        Assert.Equal(3, map["c"]);
    }

    /// <summary>
    /// The result is the time of the maximum, not its value: the hump peaks with value 5 at time 2.
    /// On a flat curve from 1 to 3 all samples are equal and the latest, 3, wins. A curve without
    /// keys gives 0.
    /// </summary>
    [Fact]
    public void Max_point_of_a_designer_curve_is_the_latest_of_equal_maxima()
    {
        var hump = new KeyframeCurve(new CurveKey(0f, 0f), new CurveKey(2f, 5f), new CurveKey(4f, 1f));
        var plateau = KeyframeCurve.Constant(1f, 3f, 7f);

        Assert.Equal(2f, Utils.FindMaxPoint(hump, 8), 4);
        Assert.Equal(3f, Utils.FindMaxPoint(plateau, 4));
        Assert.Equal(0f, Utils.FindMaxPoint(new KeyframeCurve(), 10));
    }

    /// <summary>
    /// The line falls from 9 at time 0 to 0 at time 4, so with 10 steps the maximum is at 0. With
    /// zero or negative steps nothing is sampled and the time of the last key, 4, is returned
    /// whatever its value. A single key gives its own time in either case.
    /// </summary>
    [Theory]
    [InlineData(10, 0f)]
    [InlineData(0, 4f)]
    [InlineData(-3, 4f)]
    public void Max_point_without_steps_is_the_last_key(int approximation, float descendingMax)
    {
        Assert.Equal(1.5f, Utils.FindMaxPoint(new KeyframeCurve(new CurveKey(1.5f, 2f)), approximation));
        Assert.Equal(descendingMax, Utils.FindMaxPoint(KeyframeCurve.Linear(0f, 9f, 4f, 0f), approximation), 4);
    }

    [Fact]
    public void Log_cooldown_follows_the_game_clock_once_set()
    {
        var saved = Utils.GameClock;
        var clock = new Veltrand.Engine.Tasks.FrameClock();
        try
        {
            // The clock is set before it advances, so the delegate must read it at call time and
            // not keep the value from when it was set.
            Utils.SetGameClock(clock);
            clock.Advance(TimeSpan.FromSeconds(3));
            Assert.Equal(3f, Utils.GameClock());
        }
        finally
        {
            Utils.GameClock = saved;
        }
    }

    /// <summary>
    /// Comparable to a float but not to another Corner, which shows that the search needs only a
    /// comparison with the value looked for.
    /// </summary>
    private readonly record struct Corner(float Position) : IComparable<float>
    {
        public int CompareTo(float other) => Position.CompareTo(other);
    }

    private static int FreePort()
    {
        // Port 0 makes the system pick an unused port. The socket is closed before the number is
        // returned, because the HTTP listener has to bind the same port.
        var socket = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        var port = ((IPEndPoint)socket.LocalEndpoint).Port;
        socket.Stop();
        return port;
    }
}
