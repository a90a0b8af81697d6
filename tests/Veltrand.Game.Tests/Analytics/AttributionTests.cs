/*
 * Starts the Firebase, Adjust and AppsFlyer controllers on clients that write to a recording sink,
 * then checks the records and the log. The controllers are static and reach the clients through
 * AnalyticsBackend, which each test instance installs and disposes again. Work that takes frames
 * moves on only when a test calls Frames, so a test can look at the state before and after an
 * answer arrives. AppsFlyer sends nothing until the consent is saved, so tests of its events go
 * through StartAllConsented.
 */
using Veltrand.Analytics;
using Veltrand.Core.Services;
using Veltrand.Engine.Analytics;
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.Analytics;

/// <summary>The three outside services' start, the consent wait and the token rules, each test on its own clients.</summary>
public sealed class AttributionTests : IDisposable
{
    private readonly FrameScheduler _scheduler = new();
    private readonly IDisposable _mainThread;
    private readonly LogCapture _log = new();
    private readonly RecordingAnalyticsSink _sink = new();
    private readonly AnalyticsClients _clients;
    /// <summary>
    /// Not readonly, because the test about keys swaps in a backend that writes to a file; Dispose
    /// then releases whichever is current.
    /// </summary>
    private IDisposable _backend;

    public AttributionTests()
    {
        // Installed before the clients and controllers are used, and removed last in Dispose, so
        // the frame-driven work has its scheduler for the whole test.
        _mainThread = _scheduler.Install();
        _clients = new AnalyticsClients(_sink, new DevicePreferences(null), BackgroundWork.Inline);
        _backend = AnalyticsBackend.Use(_clients, new BuildProfileVars());
    }

    public void Dispose()
    {
        _backend.Dispose();
        _log.Dispose();
        _mainThread.Dispose();
    }

    [Fact]
    public void TheClientsStartInOrderAndTheSecondAttributionServiceWaitsForTheConsent()
    {
        StartAll();

        // The log is filtered down to these five messages, so other lines between them do no harm
        // while a changed order fails.
        string[] starts = ["[FireBaseManager] Init", "Adjust START", "Adjust initialized", "AppsFlyer Start", "[AppsFlyerAnalyticController] waiting for consent"];
        Assert.Equal(starts, _log.Lines.Select(l => l.Message).Where(starts.Contains));
        Assert.Equal(["start", "collection"], _sink.Records.Where(r => r.Service == FirebaseAnalyticsClient.ServiceName).Select(r => r.Kind));
        Assert.NotNull(FireBaseManager.App);
        Assert.Equal(["init"], _sink.Records.Where(r => r.Service == AppsFlyerClient.ServiceName).Select(r => r.Kind));
        Assert.False(_clients.AppsFlyer.IsStarted);
        Assert.True(_clients.AppsFlyer.CollectsConsentFromCmp);

        // Frames alone bring the Adjust id, but they must not start AppsFlyer: with no consent
        // saved it stays at "init" however often the scheduler runs here.
        Frames(3);
        Assert.True(_log.Contains(LogLevel.Info, "[AdjustAnalyticsController] GetAdid success"));
        Assert.Matches("^[0-9a-f]{32}$", AdjustAnalyticsController.AdId);
        Assert.False(_clients.AppsFlyer.IsStarted);
    }

    /// <summary>
    /// When consent is not needed, the user is "unregulated" and both flags are sent as false
    /// although both answers were true. When it is needed, the answers are passed on as given.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, "unregulated", false, false)]
    [InlineData(true, true, false, "regulated", true, false)]
    [InlineData(true, true, true, "regulated", true, true)]
    public void TheConsentAnswerStartsTheSecondServiceForARegulatedOrUnregulatedUser(bool needed, bool data, bool personalization, string kind, bool sentData, bool sentPersonalization)
    {
        StartAll();
        // Sent before there is any consent. The expected order of init, consent, start, event
        // shows that it is held back and delivered after the start, not lost.
        AppsFlyerEvent.Kpi.MainScreen();

        ConsentStorage.SaveConsentInformation(needed, data, personalization);
        Frames(2);

        var consent = Assert.Single(_sink.Records, r => r.Service == AppsFlyerClient.ServiceName && r.Kind == "consent");
        Assert.Equal(kind, consent.Name);
        Assert.Equal(sentData, consent.Map!["data"]);
        Assert.Equal(sentPersonalization, consent.Map!["personalization"]);
        Assert.Equal(["init", "consent", "start", "event"], _sink.Records.Where(r => r.Service == AppsFlyerClient.ServiceName).Select(r => r.Kind));
        Assert.True(ConsentStorage.GetConsentInformation().Filled);
        Assert.True(_log.Contains(LogLevel.Info, "[AppsFlyer] AppsFlyerOnRequestResponse status code 200"));
    }

    /// <summary>
    /// The days add up: day 2 sends the tokens of days 1 and 2, and day 5 stops at three. Day 0
    /// sends none and writes one log line instead, and a day that sends tokens must not write that
    /// line.
    /// </summary>
    [Theory]
    [InlineData(0, new string[0])]
    [InlineData(1, new[] { "m3pk1e" })]
    [InlineData(2, new[] { "m3pk1e", "u6dn8r" })]
    [InlineData(5, new[] { "m3pk1e", "u6dn8r", "e1wt5y" })]
    public void ARetentionDaySendsTheTokensOfTheDaysUpToTheThird(int day, string[] tokens)
    {
        StartAllConsented();

        AdjustEvent.Kpi.RollingRetention(day);
        AppsFlyerEvent.Kpi.RollingRetention(day);

        Assert.Equal(tokens, _sink.Names(AdjustClient.ServiceName, "event"));
        Assert.Equal(tokens, _sink.Names(AppsFlyerClient.ServiceName, "event"));
        Assert.Equal(day <= 0 ? 1 : 0, _log.Lines.Count(l => l.Message == $"[AdjustAnalyticsController][Kpi] rolling retention [{day}]"));
        Assert.Equal(day <= 0 ? 1 : 0, _log.Lines.Count(l => l.Message == $"[AppsFlyerAnalyticController][Kpi] rolling retention [{day}]"));
    }

    /// <summary>
    /// Every view sends the first token, and counts 1, 3 and 5 each add their own. Unlike the
    /// retention days these do not add up: count 5 sends two tokens, not four. Count 2 has no token
    /// of its own and is logged.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "p4hm2s", "n5ce7w" }, false)]
    [InlineData(2, new[] { "p4hm2s" }, true)]
    [InlineData(3, new[] { "p4hm2s", "d3ry6k" }, false)]
    [InlineData(5, new[] { "p4hm2s", "g8oq3u" }, false)]
    public void ARewardedViewSendsTheEveryViewTokenAndTheFirstThirdOrFifthOnes(int count, string[] tokens, bool logged)
    {
        StartAllConsented();

        AdjustEvent.Ad.RewardedVideoShown(count);
        AppsFlyerEvent.Ad.RewardedVideoShown(count);

        Assert.Equal(tokens, _sink.Names(AdjustClient.ServiceName, "event"));
        Assert.Equal(tokens, _sink.Names(AppsFlyerClient.ServiceName, "event"));
        Assert.Equal(logged, _log.Contains(LogLevel.Info, $"[AdjustAnalyticsController][Ad] rewarded shown [{count}]"));
        Assert.Equal(logged, _log.Contains(LogLevel.Info, $"[AppsFlyerAnalyticController][Ad] rewarded shown [{count}]"));
    }

    /// <summary>
    /// Init is repeated once while AppsFlyer still waits for consent and once after it has started.
    /// A second waiting loop or start would show up as a second record, start line or server
    /// response.
    /// </summary>
    [Fact]
    public void CallingInitAgainDoesNothingBeforeOrAfterTheServiceHasStarted()
    {
        StartAll();
        AdjustAnalyticsController.Init();
        AppsFlyerAnalyticController.Init();
        ConsentStorage.SaveConsentInformation(false, true, true);
        Frames(2);
        AdjustAnalyticsController.Init();
        AppsFlyerAnalyticController.Init();
        Frames(2);

        Assert.Single(_sink.Records, r => r.Service == AdjustClient.ServiceName && r.Kind == "start");
        Assert.Single(_sink.Records, r => r.Service == AppsFlyerClient.ServiceName && r.Kind == "init");
        Assert.Single(_sink.Records, r => r.Service == AppsFlyerClient.ServiceName && r.Kind == "start");
        Assert.Single(_log.Lines, l => l.Message == "AppsFlyer Start");
        Assert.Single(_log.Lines, l => l.Message.StartsWith("[AppsFlyer] AppsFlyerOnRequestResponse", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutNetworkTheDeviceIdIsEmptyAndSaysSo()
    {
        // Has to be set before Init. No frames are run afterwards, so the empty id and the error
        // must already be there when Init returns.
        _clients.Adjust.IsNetworkReachable = false;

        AdjustAnalyticsController.Init();

        Assert.Equal(string.Empty, AdjustAnalyticsController.AdId);
        Assert.True(_log.Contains(LogLevel.Error, "[AdjustAnalyticsController] no internet"));
    }

    [Fact]
    public void NoKeyReachesTheLogOrTheAnalyticsFile()
    {
        using var folder = new TempFolder();
        using var file = JsonLinesAnalyticsSink.Open(folder.Path);
        var build = new BuildProfileVars();
        // The recording backend is released before the file one is installed, and the field keeps
        // the new one for Dispose.
        _backend.Dispose();
        _backend = AnalyticsBackend.Use(new AnalyticsClients(file, new DevicePreferences(null), BackgroundWork.Inline), build);

        StartAllConsented();
        AdjustEvent.Kpi.Purchase();
        AppsFlyerEvent.Kpi.Purchase();
        AdjustAnalyticsController.OnAttributionChangedDelegate(new AdjustAttribution { Network = "Organic" });
        // Writes the Adjust configuration as text to the log, a place where the app token could
        // easily slip through.
        Log.Info(AdjustAnalyticsController.GetConfig().ToString());

        var written = File.ReadAllText(Path.Combine(folder.Path, JsonLinesAnalyticsSink.FileName));
        // Proves first that an event did reach the file; without this the checks below would also
        // pass on an empty one.
        Assert.Contains("\"name\":\"t9xu4o\"", written, StringComparison.Ordinal);
        foreach (var key in new[] { build.AdjustAppToken, build.AppsFlyerDevKey })
        {
            Assert.DoesNotContain(key, written, StringComparison.Ordinal);
            Assert.DoesNotContain(_log.Lines, l => l.Message.Contains(key, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Unset fields keep their line with the name and nothing after it, so the line order is fixed.
    /// The amount uses a decimal point, and the last field has no line break after it.
    /// </summary>
    [Fact]
    public void TheAttributionIsLoggedOneFieldALine()
    {
        var text = new AdjustAttribution { Network = "Organic", CostAmount = 1.5, TrackerToken = "abc" }.ToStringEx();

        Assert.StartsWith("AdjustAttribution ToString: \nAdgroup \ncampaign \ncreative \nnetwork Organic\n", text, StringComparison.Ordinal);
        Assert.Contains("\ncostAmount 1.5\n", text, StringComparison.Ordinal);
        Assert.EndsWith("\ntrackerToken abc\nfbInstallReferrer ", text, StringComparison.Ordinal);
    }

    private static void StartAll()
    {
        FireBaseManager.Init();
        AdjustAnalyticsController.Init();
        AppsFlyerAnalyticController.Init();
    }

    /// <summary>
    /// Saves a "consent not needed" answer and runs two frames, so that AppsFlyer has started when
    /// this returns and later events are recorded at once.
    /// </summary>
    private void StartAllConsented()
    {
        StartAll();
        ConsentStorage.SaveConsentInformation(false, true, true);
        Frames(2);
    }

    /// <summary>
    /// Stands in for the game loop: each pass is one scheduler update of 16 milliseconds.
    /// </summary>
    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _scheduler.Update(TimeSpan.FromMilliseconds(16));
        }
    }
}
