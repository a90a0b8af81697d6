/*
 * Drives CheckInetAccessService against a loopback HTTP server, with the probe's delay replaced by
 * one that records the requested wait and completes at once. DisconnectDetected starts a probe and
 * publishes a change to false; a successful answer ends the probe and publishes true. Each service
 * test installs the frame scheduler first and then pumps it, because the probe advances through
 * scheduler frames. The last tests check only how ConnectivityProbe decides that an address
 * belongs to this machine.
 */
using System.Diagnostics;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.CoreGamePlay;
using Veltrand.CoreGamePlay.GameEvents;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;

namespace Veltrand.Game.Tests.CoreGamePlay;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because the tests
/// install a scheduler and capture the log for the whole process.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class CheckInetAccessServiceTests : IDisposable
{
    private readonly FrameScheduler _scheduler = new();
    private readonly LogCapture _log = new();
    private readonly GameEventBroker _broker = new();
    /// <summary>
    /// Holds the payload of each change event in order, so [false, true] reads as access lost once
    /// and then regained once.
    /// </summary>
    private readonly List<bool> _changes = [];
    /// <summary>
    /// Waits the probe asked for, not time that passed.
    /// </summary>
    private readonly List<TimeSpan> _waits = [];

    public CheckInetAccessServiceTests()
    {
        _broker.Subscribe<InternetAccessChangedGameEvent>(e => _changes.Add(e.InetAccessible));
    }

    public void Dispose()
    {
        _log.Dispose();
    }

    /// <summary>
    /// The probe's address is the server's base address plus "ecs/" and the version file name. The
    /// server cuts its own random root from recorded paths, so a request shows up as "/ecs/"
    /// followed by that name. Unless a test passes its own check, the network counts as reachable.
    /// </summary>
    private CheckInetAccessService Service(LoopbackVersionServer server, Func<bool>? reachable = null)
    {
        var vars = new BuildProfileVars { EcsContentURL = server.BaseAddress + "ecs/" };
        var service = new CheckInetAccessService(new ConnectivityProbe
        {
            Address = () => vars.EcsContentURL + BuildProfileVars.EcsVersionInfoFile,
            IsNetworkReachable = reachable ?? (() => true),
            Delay = (d, _) =>
            {
                // Returning a completed task lets retries follow without real delay, while the
                // list keeps the durations for the assertions.
                _waits.Add(d);
                return Task.CompletedTask;
            },
            Seed = 12345,
        });
        service.Inject(_broker);
        return service;
    }

    /// <summary>
    /// Runs 16 ms frames until the condition holds or 20 seconds of real time pass. The short sleep
    /// gives the HTTP work on other threads time to finish between frames. The condition is
    /// evaluated once more at the end, so a timeout fails the test instead of ending quietly.
    /// </summary>
    private void PumpUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            _scheduler.Update(TimeSpan.FromMilliseconds(16));
            Thread.Sleep(1);
        }

        Assert.True(done(), "timed out");
    }

    [Fact]
    public void ServerAnsweringTheThirdTimeEndsTheProbeAfterTwoWholeSecondWaits()
    {
        using var mainThread = _scheduler.Install();
        // Requests one and two get 503 and the third gets 200, which is why three paths and two
        // waits are expected below.
        using var server = new LoopbackVersionServer(failures: 2);
        var service = Service(server);

        service.DisconnectDetected();
        var wait = service.WaitForConnectivityAsync();
        Assert.False(service.IsInternetAccessible);
        PumpUntil(() => wait.IsCompleted);

        Assert.True(wait.IsCompletedSuccessfully);
        Assert.True(service.IsInternetAccessible);
        Assert.False(service.IsProbing);
        Assert.Equal([false, true], _changes);
        Assert.Equal(2, _waits.Count);
        // Comparing with Math.Floor demands whole seconds: 3 passes, 2.5 does not, and 5 is out of
        // range.
        Assert.All(_waits, w => Assert.True(w.TotalSeconds is >= 1 and <= 4 && w.TotalSeconds == Math.Floor(w.TotalSeconds), w.ToString()));
        Assert.Equal(3, server.Paths.Count);
        Assert.All(server.Paths, p => Assert.Equal("/ecs/" + BuildProfileVars.EcsVersionInfoFile, p));
        Assert.True(_log.Contains(LogLevel.Info, "[inet] inet is accessible now"));
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Exception);
    }

    [Fact]
    public void SecondDisconnectWhileProbingStartsNoSecondProbe()
    {
        using var mainThread = _scheduler.Install();
        using var server = new LoopbackVersionServer(failures: 0);
        var service = Service(server);

        service.DisconnectDetected();
        service.DisconnectDetected();
        PumpUntil(() => !service.IsProbing);

        // The second call adds neither another false event nor another request.
        Assert.Equal([false, true], _changes);
        Assert.Single(server.Paths);
    }

    [Fact]
    public void NoRequestIsMadeUntilTheDeviceReportsANetwork()
    {
        using var mainThread = _scheduler.Install();
        using var server = new LoopbackVersionServer(failures: 0);
        // The lambda captures the variable, not its value, so setting it to true later is seen by
        // the running probe.
        var reachable = false;
        var service = Service(server, () => reachable);

        service.DisconnectDetected();
        // These frames give the probe a chance to send a request too early; the empty path list
        // afterwards shows that it held back.
        for (var i = 0; i < 20; i++)
        {
            _scheduler.Update(TimeSpan.FromMilliseconds(16));
        }

        Assert.Empty(server.Paths);
        reachable = true;
        PumpUntil(() => !service.IsProbing);
        Assert.Single(server.Paths);
    }

    [Fact]
    public void WaitingWithoutAProbeCompletesAtOnce()
    {
        using var mainThread = _scheduler.Install();
        using var server = new LoopbackVersionServer(failures: 0);

        // DisconnectDetected was not called, so there is nothing to wait for and the returned task
        // is already complete without a pumped frame.
        Assert.True(Service(server).WaitForConnectivityAsync().IsCompletedSuccessfully);
        Assert.Empty(_changes);
    }

    [Fact]
    public void UnreachableServerIsRetriedWithoutLoggingExceptions()
    {
        using var mainThread = _scheduler.Install();
        string address;
        // The server exists only to obtain a well-formed address. Leaving the block closes the
        // listener before the probe starts, so nothing serves that address.
        using (var closed = new LoopbackVersionServer(failures: 0))
        {
            address = closed.BaseAddress;
        }

        var service = new CheckInetAccessService(new ConnectivityProbe
        {
            Address = () => address + "version.info",
            Delay = (d, _) =>
            {
                _waits.Add(d);
                return Task.CompletedTask;
            },
            Seed = 7,
        });
        service.Inject(_broker);

        service.DisconnectDetected();
        // A second recorded wait means at least two attempts have failed. The probe never
        // succeeds, so it is still running when the assertions are made.
        PumpUntil(() => _waits.Count >= 2);

        Assert.True(service.IsProbing);
        Assert.Equal([false], _changes);
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Exception);
    }

    // The device's flag leaves loopback out, so the embedded server must not wait for another network.
    [Theory]
    [InlineData("http://127.0.0.1:8780/ecs/version_1.0.0.info")]
    [InlineData("http://localhost:8780/ecs/version_1.0.0.info")]
    [InlineData("http://[::1]:8780/ecs/version_1.0.0.info")]
    public void ServerOnThisMachineIsReachableWithoutAnyOtherNetwork(string address) =>
        Assert.True(new ConnectivityProbe { Address = () => address }.IsNetworkReachable());

    /// <summary>
    /// A foreign host and text that cannot be parsed both give false; the second must not throw.
    /// </summary>
    [Theory]
    [InlineData("http://content.example.com/ecs/version_1.0.0.info")]
    [InlineData("not an address")]
    public void OtherAddressesAreNotTakenForThisMachine(string address) =>
        Assert.False(ConnectivityProbe.IsLoopback(() => address));

    /// <summary>
    /// An exception from the address delegate also counts as "not loopback" and must not escape to
    /// the caller.
    /// </summary>
    [Fact]
    public void MissingBuildValuesAreNotTakenForThisMachine() =>
        Assert.False(ConnectivityProbe.IsLoopback(() => throw new InvalidOperationException("[bildcfg] no asset 'BuildProfileVars'")));
}
