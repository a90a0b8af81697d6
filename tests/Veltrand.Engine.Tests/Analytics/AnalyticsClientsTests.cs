/*
 * Checks how analytics calls reach their sink: the JSON lines written to disk, the holding of
 * attribution events until a client is started, and the device id kept in preferences. Each test
 * wires clients to a sink, makes calls in a set order and then reads back the file, the recorded
 * entries or the id. Tests that read records straight after the calls pass BackgroundWork.Inline
 * and need no wait, while the device id test leaves it out and gets its answers through a blocking
 * helper.
 */
using System.Text.Json;
using Veltrand.Engine.Analytics;
using Veltrand.Engine.Application;
using Veltrand.Engine.Tasks;
using Veltrand.Tests.Shared;

namespace Veltrand.Engine.Tests.Analytics;

public sealed class AnalyticsClientsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees files left in this
    /// folder by another.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void TheFileSinkAppendsOneJsonObjectPerCallWithItsNestedMapAcrossRuns()
    {
        var map = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["game"] = new Dictionary<string, object>(StringComparer.Ordinal) { ["01_first_launch"] = new Dictionary<string, object> { ["PlayTime"] = 12, ["Realtime"] = "2026-01-02" } },
            ["ok"] = true,
            ["ratio"] = 0.5,
        };
        using (var first = JsonLinesAnalyticsSink.Open(_folder.Path))
        {
            new AppMetricaClient(first).ReportEvent("funnel", map);
        }

        // Opening the same folder again stands for a second run; the funnel line must still be
        // there afterwards.
        using (var second = JsonLinesAnalyticsSink.Open(_folder.Path))
        {
            var adjust = new AdjustClient(second, new DevicePreferences(null), BackgroundWork.Inline);
            adjust.Start(new AdjustConfig("apptoken", AdjustEnvironment.Production, allowSuppressLogLevel: true));
            adjust.TrackEvent("hy5qat");
        }

        var lines = File.ReadAllLines(Path.Combine(_folder.Path, JsonLinesAnalyticsSink.FileName));
        Assert.Single(lines, l => l.StartsWith("{\"time\":", StringComparison.Ordinal) && l.Contains("\"service\":\"appmetrica\",\"kind\":\"event\",\"name\":\"funnel\"", StringComparison.Ordinal));
        // One line for the funnel event, one for the Adjust start and one for its event, which is
        // why the event is looked up at index 2.
        Assert.Equal(3, lines.Length);
        using var funnel = JsonDocument.Parse(lines[0]);
        var root = funnel.RootElement;
        Assert.EndsWith("Z", root.GetProperty("time").GetString(), StringComparison.Ordinal);
        Assert.Equal(12, root.GetProperty("map").GetProperty("game").GetProperty("01_first_launch").GetProperty("PlayTime").GetInt32());
        Assert.True(root.GetProperty("map").GetProperty("ok").GetBoolean());
        Assert.Equal(0.5, root.GetProperty("map").GetProperty("ratio").GetDouble());
        Assert.Contains("\"service\":\"adjust\",\"kind\":\"event\",\"name\":\"hy5qat\",\"map\":{}", lines[2], StringComparison.Ordinal);
    }

    [Fact]
    public void AttributionEventsSentBeforeTheStartAreHeldAndReportedByItInOrder()
    {
        var sink = new RecordingAnalyticsSink();
        var adjust = new AdjustClient(sink, new DevicePreferences(null), BackgroundWork.Inline);
        var appsFlyer = new AppsFlyerClient(sink, BackgroundWork.Inline);

        adjust.TrackEvent("aaaaaa");
        // The empty token must leave no trace: after the start only "aaaaaa" and "cccccc" are
        // reported.
        adjust.TrackEvent(string.Empty);
        appsFlyer.SendEvent("bbbbbb", null);
        // Initialising is not starting: "bbbbbb" stays held until StartSDK.
        appsFlyer.InitSDK("devkey", "appid");
        Assert.Empty(sink.Names(AdjustClient.ServiceName, "event"));
        Assert.Empty(sink.Names(AppsFlyerClient.ServiceName, "event"));

        adjust.Start(new AdjustConfig("apptoken", AdjustEnvironment.Production, allowSuppressLogLevel: true));
        adjust.TrackEvent("cccccc");
        appsFlyer.StartSDK();

        Assert.Equal(["aaaaaa", "cccccc"], sink.Names(AdjustClient.ServiceName, "event"));
        Assert.Equal(["bbbbbb"], sink.Names(AppsFlyerClient.ServiceName, "event"));
        // Checks the order across kinds: the start record comes first, then the held event, then
        // the one tracked after the start.
        Assert.Equal(["start", "event", "event"], sink.Records.Where(r => r.Service == AdjustClient.ServiceName).Select(r => r.Kind));
        Assert.DoesNotContain(sink.Records, r => r.ToString().Contains("apptoken", StringComparison.Ordinal) || r.ToString().Contains("devkey", StringComparison.Ordinal));
    }

    [Fact]
    public void TheDeviceIdIsKeptInThePreferencesAndAnsweredOnALibraryThread()
    {
        var preferences = new DevicePreferences(Path.Combine(_folder.Path, DevicePreferences.FileName));
        var first = new AdjustClient(new RecordingAnalyticsSink(), preferences);
        var config = new AdjustConfig("apptoken", AdjustEnvironment.Production, allowSuppressLogLevel: true);
        // Asked before Start, the client still answers, but with an empty id.
        var before = Answer(first);
        first.Start(config);

        var (id, thread) = Answer(first);
        // A second preferences object over the same file can know the id only from disk, so a
        // match proves it was saved.
        var again = new AdjustClient(new RecordingAnalyticsSink(), new DevicePreferences(Path.Combine(_folder.Path, DevicePreferences.FileName)));
        again.Start(config);

        Assert.Equal(string.Empty, before.Id);
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(id, preferences.GetString(AdjustClient.DeviceIdKey));
        Assert.Equal(id, Answer(again).Id);
    }

    // The answer comes on a pool thread; waiting for it with a limit is the test's only block.
    private static (string Id, int Thread) Answer(AdjustClient client)
    {
        using var answered = new ManualResetEventSlim();
        (string Id, int Thread) result = default;
        client.GetAdid(id =>
        {
            // The result is stored before the signal, because the waiting thread reads it as soon
            // as Wait returns.
            result = (id, Environment.CurrentManagedThreadId);
            answered.Set();
        });
        Assert.True(answered.Wait(TimeSpan.FromSeconds(30)), "no device id answer");
        return result;
    }
}
