/*
 * Drives AsyncInitializer with fake services whose tasks the test completes by hand, so it decides
 * when a group ends. Every test installs the frame scheduler first, then alternates between
 * finishing services and running frames, which lets the runner's awaiting code move on. The
 * started list shows which services were called and in what order. The readiness service, the
 * error events and the captured log show what the rest of the game would see.
 */
using Veltrand.Core;
using Veltrand.Core.GameEvents;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;

namespace Veltrand.Game.Tests.Core.Services;

/// <summary>
/// xUnit runs the tests of one collection one after another, never side by side.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class AsyncInitializerTests : IDisposable
{
    private readonly FrameScheduler _scheduler = new();
    private readonly LogCapture _log = new();
    private readonly GameEventBroker _broker = new();
    private readonly ReadinessService _readiness;
    private readonly List<string> _errors = [];
    private readonly List<string> _started = [];

    public AsyncInitializerTests()
    {
        _readiness = new ReadinessService(_broker);
        // Subscribed before a runner exists, so no error event can be missed.
        _broker.Subscribe<InitializationErrorGameEvent>(e => _errors.Add(e.Message));
    }

    public void Dispose()
    {
        _log.Dispose();
    }

    private void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            _scheduler.Update(TimeSpan.FromMilliseconds(16));
        }
    }

    private Service Make(string name, int order) => new(name, order, _started);

    [Fact]
    public void GroupsStartInAscendingOrderAndMembersOfAGroupTogether()
    {
        using var mainThread = _scheduler.Install();
        var first = Make("first", -1);
        var a = Make("a", 0);
        var b = Make("b", 0);
        var last = Make("last", 1);
        // Passed out of order on purpose: the runner has to sort by InitOrder.
        var runner = new AsyncInitializer(_readiness, [last, a, first, b], _broker);

        runner.Initialize();
        Frames(3);
        Assert.Equal(["first"], _started);

        first.Finish();
        Frames(2);
        Assert.Equal(["first", "a", "b"], _started);

        a.Finish();
        Frames(2);
        // Still three: one finished member does not end a group while the other is running.
        Assert.Equal(3, _started.Count);

        b.Finish();
        Frames(2);
        Assert.Equal(["first", "a", "b", "last"], _started);

        last.Finish();
        Frames(2);
        Assert.True(runner.CompleteTask.IsCompletedSuccessfully);
        Assert.Equal(AsyncOperationStatus.Success, runner.ProgressStatus);
        Assert.True(_readiness.Ready);
        // The log names the service's type, not the name given to the fake, with its order in
        // brackets.
        Assert.True(_log.Contains(LogLevel.Info, "[asyncinit] Initializing 'Service' service, [-1]..."));
        Assert.True(_log.Contains(LogLevel.Info, "[asyncinit] Initialized 'Service' service, [1]"));
    }

    [Fact]
    public void TheGamesGroupsFromMinusThreeToPlusOneEachStartTogetherOnceTheGroupBeforeHasEnded()
    {
        using var mainThread = _scheduler.Install();
        (string Name, int Order)[] table =
        [
            ("KyIapManager", 1), ("SaveManager", 0), ("DatabaseCacheService", -1), ("LocalizationLoader", -2),
            ("RacesManager", 0), ("EcsContentDownloadService", -2), ("ContentBundleManager", -3),
        ];
        var services = table.ToDictionary(t => t.Name, t => Make(t.Name, t.Order));
        var runner = new AsyncInitializer(_readiness, [.. services.Values], _broker);
        var waves = new List<string>();

        runner.Initialize();
        // The limit of ten rounds makes a stuck runner fail the test instead of hanging it.
        for (var seen = 0; seen < 10 && !runner.CompleteTask.IsCompleted; seen++)
        {
            Frames(2);
            // Skips the names already recorded, counted by splitting the earlier waves at spaces.
            // Sorting leaves the order inside a group out of the comparison.
            var wave = _started.Skip(waves.Sum(w => w.Split(' ').Length)).Order(StringComparer.Ordinal).ToList();
            if (wave.Count > 0)
            {
                waves.Add(string.Join(' ', wave));
            }

            // Finished only after the wave is recorded, so whatever starts next belongs to a later
            // group.
            wave.ForEach(name => services[name].Finish());
        }

        Frames(2);
        Assert.Equal(["ContentBundleManager", "EcsContentDownloadService LocalizationLoader", "DatabaseCacheService", "RacesManager SaveManager", "KyIapManager"], waves);
        Assert.True(runner.CompleteTask.IsCompletedSuccessfully);
        Assert.True(_readiness.Ready);
    }

    [Fact]
    public void FailingMemberStopsLaterGroupsSendsOneErrorAndKeepsTheGameNotReady()
    {
        using var mainThread = _scheduler.Install();
        var failing = Make("failing", -1);
        var other = Make("other", -1);
        var later = Make("later", 0);
        var runner = new AsyncInitializer(_readiness, [failing, other, later], _broker);

        runner.Initialize();
        Frames(2);
        failing.Fail(new InvalidOperationException("disk on fire"));
        // The healthy member ends too, so the later group is held back by the failure and not by a
        // running task.
        other.Finish();
        Frames(3);

        Assert.Equal(["failing", "other"], _started);
        Assert.Equal(AsyncOperationStatus.Fail, runner.ProgressStatus);
        Assert.Equal(["disk on fire"], _errors);
        // Neither task ends on failure, not even as faulted, so code awaiting them keeps waiting
        // and must learn of the error from the event.
        Assert.False(_readiness.ReadyTask.IsCompleted);
        Assert.False(runner.CompleteTask.IsCompleted);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("[asyncinit] Error when initializing 'Service' service, [-1]:\n", StringComparison.Ordinal));
    }

    [Fact]
    public void ChildTakesItsTokenAtOnceButStartsNothingBeforeItsParentCompletes()
    {
        using var mainThread = _scheduler.Install();
        var parentService = Make("parent", 0);
        var childService = Make("child", 0);
        var parent = new AsyncInitializer(_readiness, [parentService], _broker);
        var child = AsyncInitializer.WithParent(_readiness, parent, [childService], _broker);

        parent.Initialize();
        // Called while the parent is still running, so the child has to wait by itself.
        child.Initialize();
        Assert.False(_readiness.Ready);
        Frames(3);
        Assert.Equal(["parent"], _started);

        parentService.Finish();
        Frames(3);
        Assert.Equal(["parent", "child"], _started);
        // The parent is done, but the child's token still holds readiness back.
        Assert.False(_readiness.Ready);

        childService.Finish();
        Frames(2);
        Assert.True(_readiness.Ready);
    }

    [Fact]
    public void RunnerWithoutServicesCompletesAtOnce()
    {
        using var mainThread = _scheduler.Install();
        // With no services there is no group to wait for, and progress must still reach 1.
        var runner = new AsyncInitializer(_readiness, [], _broker);

        runner.Initialize();
        Frames();

        Assert.True(runner.CompleteTask.IsCompletedSuccessfully);
        Assert.Equal(1f, runner.Progress);
        Assert.True(_readiness.Ready);
    }

    [Fact]
    public void ProgressRunsThroughPreInitialisationAndGroups()
    {
        using var mainThread = _scheduler.Install();
        var slowPre = Make("pre", 0);
        // Must precede Initialize, since the fake hands out its held task only if one exists when
        // it is asked.
        slowPre.HoldPreInit();
        slowPre.Reported = 0.8f;
        var tracked = Make("tracked", 0);
        tracked.Reported = 0.5f;
        var second = Make("second", 1);
        var runner = new AsyncInitializer(_readiness, [slowPre, tracked, second], _broker);

        Assert.Equal(0f, runner.Progress);
        runner.Initialize();
        Frames(2);
        // Pre-initialisation is the first tenth of the progress. Two of three services are through
        // it, giving about 0.067, and the reported 0.8 does not count yet.
        Assert.Equal(0.1f * 2 / 3, runner.Progress, 5);

        slowPre.FinishPreInit();
        Frames(2);
        Assert.Equal(AsyncOperationStatus.InProgress, runner.ProgressStatus);
        // The other nine tenths are split over two groups. The group counts as far as its slowest
        // member, 0.5 and not the mean of 0.65, so the total is 0.325.
        Assert.Equal(0.1f + (0.9f * 0.5f / 2), runner.Progress, 5);

        slowPre.Finish();
        tracked.Finish();
        Frames(2);
        // The first group is complete and the second reports nothing, which gives 0.55.
        Assert.Equal(0.1f + (0.9f * 1f / 2), runner.Progress, 5);
        Assert.Equal("Initializing", runner.ProgressText);
    }

    /// <summary>
    /// A service under the test's control: starting it records its name, and its task stays open
    /// until Finish or Fail is called. Either may be called once in total, because a
    /// TaskCompletionSource throws when it is completed again.
    /// </summary>
    private sealed class Service(string name, int order, List<string> started) : IAsyncInitializable, IProgressProvider
    {
        private readonly TaskCompletionSource _done = new();
        /// <summary>
        /// Null means that pre-initialisation is complete at once; HoldPreInit must run before
        /// FinishPreInit.
        /// </summary>
        private TaskCompletionSource? _pre;

        public int InitOrder => order;

        public float? Reported { get; set; }

        public AsyncOperationStatus ProgressStatus => AsyncOperationStatus.InProgress;

        public float Progress => Reported ?? 0f;

        public string? ProgressText => name;

        public void HoldPreInit() => _pre = new TaskCompletionSource();

        public void FinishPreInit() => _pre!.SetResult();

        public Task PreInitializeAsync() => _pre?.Task ?? Task.CompletedTask;

        public Task InitializeAsync()
        {
            // Recorded during the call itself, so the list keeps the order in which the runner
            // called the services.
            started.Add(name);
            return _done.Task;
        }

        public void Finish() => _done.SetResult();

        public void Fail(Exception e) => _done.SetException(e);
    }
}
