/*
 * Drives DatabaseCacheService with a load that ends only when a test says so and a clock that
 * moves only through Advance. Make joins the service to the broker, the scheduler's clock, a
 * loader returning the task of _load, and a fixed full-data flag. Each test starts a precache,
 * advances the clock, completes or fails _load, and then reads the progress, with the recorded
 * events and the status where they matter.
 */
using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;

namespace Veltrand.Game.Tests.GamePlay.Services;

/// <summary>The precache's progress moves with the clock while the load runs; the event follows a success only.</summary>
public sealed class DatabaseCacheServiceTests
{
    private readonly FrameScheduler _scheduler = new();
    private readonly GameEventBroker _bus = new();
    private readonly List<string> _events = [];
    private TaskCompletionSource _load = new();

    public DatabaseCacheServiceTests() => _bus.Subscribe<DataContentChangedGameEvent>(_ => _events.Add("changed"));

    [Theory]
    [InlineData(false, 1.0)]
    [InlineData(true, 5.0)]
    public void TheProgressRisesLinearlyOverTheCacheTimeAndReadsZeroOnceTheLoadEnds(bool fullData, double cacheTime)
    {
        var service = Make(fullData);
        Assert.Equal(0f, service.Progress);
        Assert.Equal(AsyncOperationStatus.Idle, service.ProgressStatus);

        var precache = service.PrecacheDataObjects(CancellationToken.None);
        var readings = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            // With a cache time of 5 each step is 1.25 s, so both rows must give the same four
            // quarters.
            Advance(cacheTime / 4);
            readings.Add(service.Progress);
        }

        // Twice the cache time has now passed with the load still open, so progress must be capped
        // at 1 and not reach 2.
        Advance(cacheTime);
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], readings.Select(r => MathF.Round(r, 3)));
        Assert.Equal(1f, service.Progress);

        // The source is made without asynchronous continuations, so the service's continuation can
        // run inside this call and completion is asserted without awaiting.
        _load.SetResult();
        Assert.True(precache.IsCompletedSuccessfully);
        Assert.Equal(0f, service.Progress);
        Assert.Equal(["changed"], _events);
        Assert.Equal(AsyncOperationStatus.InProgress, service.ProgressStatus);
    }

    [Fact]
    public void ALoadFasterThanTheCacheTimeEndsBelowOneAndReadsZeroAfter()
    {
        var service = Make(fullData: false);
        var precache = service.PrecacheDataObjects(CancellationToken.None);
        Advance(0.5);
        Assert.Equal(0.5f, service.Progress, 3);

        _load.SetResult();

        Assert.True(precache.IsCompletedSuccessfully);
        Assert.Equal(0f, service.Progress);
    }

    [Fact]
    public async Task AFailedLoadSendsNothingReadsZeroAndStaysInProgress()
    {
        var service = Make(fullData: false);
        var precache = service.PrecacheDataObjects(CancellationToken.None);
        Advance(0.3);

        _load.SetException(new InvalidOperationException("two singletons"));

        await Assert.ThrowsAsync<InvalidOperationException>(() => precache);
        Assert.Empty(_events);
        Assert.Equal(0f, service.Progress);
        Assert.Equal(AsyncOperationStatus.InProgress, service.ProgressStatus);

        // The next precache starts its own clock.
        _load = new TaskCompletionSource();
        _ = service.PrecacheDataObjects(CancellationToken.None);
        Advance(0.25);
        // This is 0.25 and not 0.55, as the 0.3 s of the failed run must not carry over.
        Assert.Equal(0.25f, service.Progress, 3);
        Assert.Equal(-1, service.InitOrder);
        Assert.Equal("Caching Data", service.ProgressText);
    }

    /// <summary>
    /// The loader reads _load at each call, so a test that replaces the source must do so before it
    /// starts the next precache.
    /// </summary>
    private DatabaseCacheService Make(bool fullData) => new(_bus, _scheduler.Clock, _ => _load.Task, () => fullData);

    private void Advance(double seconds) => _scheduler.Update(TimeSpan.FromSeconds(seconds));
}
