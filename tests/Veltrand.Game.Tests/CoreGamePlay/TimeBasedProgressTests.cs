/*
 * Drives a time-based progress operation and the panic service with a hand-stepped scheduler, so
 * that seconds pass only when a test asks for them. A network probe that reports no connection, a
 * state graph and a small translation table surround them. Tests install the scheduler as the main
 * thread first, then start the operation and step time, and finally read the progress, the task
 * and the panic state. Localization is replaced for the whole process and put back on disposal.
 */
using Veltrand.Core;
using Veltrand.Core.l10n;
using Veltrand.CoreGamePlay;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;
using Veltrand.Game.Tests.Core.l10n;
using Veltrand.Game.Tests.CoreGamePlay.GameStates;

namespace Veltrand.Game.Tests.CoreGamePlay;

/// <summary>
/// Belongs to the collection for process-wide state because the constructor and Dispose both
/// replace the shared localization.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class TimeBasedProgressTests : IDisposable
{
    private static readonly TimeSpan Second = TimeSpan.FromSeconds(1);

    private readonly FrameScheduler _scheduler = new();
    private readonly LogCapture _log = new();
    private readonly L10nFolder _folder = new();
    private readonly StateGraph _graph = new();
    private readonly PanicService _panic;
    private readonly CheckInetAccessService _inet;
    /// <summary>
    /// Counts calls of the restart callback given to the panic service, which stands in for a real
    /// relaunch.
    /// </summary>
    private int _restarts;

    public TimeBasedProgressTests()
    {
        _panic = new PanicService(_graph.Manager, () => _restarts++);
        // The network is reported unreachable in each test, so a watchdog that fires finds the
        // connection gone.
        _inet = new CheckInetAccessService(new ConnectivityProbe { IsNetworkReachable = () => false });
        _inet.Inject(_graph.Bus);
        // The key is the untranslated panic text. Seeing "Connection lost" in a test therefore
        // proves that the text went through localization.
        _folder.Table("English", ("Connection error!\nGame will restart...", "Connection lost"));
        LocalizationManager.Reset(new FakeLocalizationPlatform());
    }

    public void Dispose()
    {
        // The default platform is put back before the folder with the test's table is disposed.
        LocalizationManager.Reset(new DefaultLocalizationPlatform(null));
        _folder.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// Steps the scheduler once per second instead of in one jump, so code waiting on frames gets a
    /// turn at each second.
    /// </summary>
    private void Seconds(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _scheduler.Update(Second);
        }
    }

    [Fact]
    public void ProgressFollowsElapsedTimeUntilTheMaximumDuration()
    {
        using var mainThread = _scheduler.Install();
        var progress = new TimeBasedProgress(_panic, _inet, TimeSpan.FromSeconds(10), "Loading", bytesToDownload: 1000);
        Assert.Equal((0f, AsyncOperationStatus.Idle, (string?)null), (progress.Progress, progress.ProgressStatus, progress.ProgressText));

        var run = progress.StartAsync(CancellationToken.None);
        // Five of ten seconds give a progress of 0.5, and half of the 1000 bytes gives 500.
        Seconds(5);
        Assert.Equal(0.5f, progress.Progress, 5);
        Assert.Equal(500, progress.DownloadedBytes);
        Assert.Equal((AsyncOperationStatus.InProgress, "Loading"), (progress.ProgressStatus, progress.ProgressText));

        // The total is now 11 seconds, one beyond the duration, and progress must stop at 1 while
        // the text goes back to null.
        Seconds(6);
        Assert.Equal((1f, AsyncOperationStatus.Success, (string?)null), (progress.Progress, progress.ProgressStatus, progress.ProgressText));
        Assert.True(run.IsCompletedSuccessfully);
    }

    [Fact]
    public void StartedInTheVeryFirstFrameStillRuns()
    {
        using var mainThread = _scheduler.Install();
        // With a duration of zero, a single update must already finish the run at progress 1.
        var progress = new TimeBasedProgress(_panic, _inet, TimeSpan.Zero, "Loading");

        var run = progress.StartAsync(CancellationToken.None);
        Seconds(1);

        Assert.Equal(1f, progress.Progress);
        Assert.True(run.IsCompletedSuccessfully);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task WatchdogReportsADisconnectAndFailsAfterTheErrorTime(bool critical)
    {
        using var mainThread = _scheduler.Install();
        var lobby = _graph.State("lobby");
        _graph.Manager.SetStates(lobby, _graph.State("panic"));
        var progress = new TimeBasedProgress(_panic, _inet, TimeSpan.FromSeconds(10), "Loading", errorTime: TimeSpan.FromSeconds(3), critical: critical);

        var run = progress.StartAsync(CancellationToken.None);
        // Two seconds are still inside the error time of three. The next two bring the total to
        // four, past the limit but well short of the ten-second duration.
        Seconds(2);
        Assert.False(run.IsCompleted);
        Seconds(2);

        var e = await Assert.ThrowsAsync<AsyncOperationFailedException>(() => run);
        Assert.Equal((AsyncOperationError.ConnectionError, "Network error", critical), (e.Error, e.Message, e.Critical));
        Assert.Equal(AsyncOperationStatus.Fail, progress.ProgressStatus);
        Assert.True(_inet.IsProbing);
        Assert.Equal(critical, _graph.Manager.IsInPanic);
        // Both cases fail the task with the same error, but only the critical one enters panic and
        // sets a text.
        Assert.Equal(critical ? "Connection lost" : string.Empty, _panic.PanicText);
    }

    [Fact]
    public async Task CancelledInTimeTheWatchdogStaysQuiet()
    {
        using var mainThread = _scheduler.Install();
        using var cts = new CancellationTokenSource();
        var progress = new TimeBasedProgress(_panic, _inet, TimeSpan.FromSeconds(10), "Loading", errorTime: TimeSpan.FromSeconds(3), critical: true);

        var run = progress.StartAsync(cts.Token);
        Seconds(1);
        cts.Cancel();
        // Six seconds have passed in total, beyond the error time of three, so a watchdog that
        // outlived the cancellation would have started probing and panicked.
        Seconds(5);

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => run);
        Assert.False(_inet.IsProbing);
        Assert.False(_graph.Manager.IsInPanic);
    }

    [Fact]
    public void PanicLocksTheFlowIntoThePanicStateAndRestartRelaunches()
    {
        using var mainThread = _scheduler.Install();
        var lobby = _graph.State("lobby");
        var panicState = _graph.State("panic");
        _graph.Manager.SetStates(lobby, panicState);
        _graph.Manager.RequestGameState(lobby);
        // The request takes effect in the tick, so the lobby is active before panic begins.
        _graph.Manager.Tick();

        _panic.OnPanic("Connection lost");
        // This request comes after the panic and must not lead back to the lobby: the active state
        // after the tick is still the panic state.
        _graph.Manager.RequestGameState(lobby);
        _graph.Manager.Tick();
        _panic.Restart();

        Assert.Same(panicState, _graph.Manager.ActiveState);
        Assert.Equal("Connection lost", _panic.PanicText);
        Assert.Equal(1, _restarts);
        Assert.True(_log.Contains(LogLevel.Info, "[panic] panic detected"));
        Assert.True(_log.Contains(LogLevel.Info, "[panic] app restart requested"));
    }
}
