/*
 * Checks FrameScheduler, which holds back continuations, timed waits and posted work until Update
 * is called on the main thread. Tests usually call Begin to install a fresh scheduler on the test
 * thread, start some work and then call Update by hand with a fixed step, so results can be
 * counted in frames. The later tests cover installation itself: what the process-wide fallback
 * becomes and where work goes after the scheduler is uninstalled.
 */
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;

namespace Veltrand.Engine.Tests.Tasks;

public sealed class FrameSchedulerTests
{
    /// <summary>
    /// Each update advances real time by 10 ms, the step behind all the expected counts below.
    /// </summary>
    private static readonly TimeSpan Frame = TimeSpan.FromMilliseconds(10);

    /// <summary>
    /// Begin sets this, so a test must call it before using the field.
    /// </summary>
    private FrameScheduler _scheduler = null!;

    [Fact]
    public void An_await_of_library_thread_work_resumes_on_the_main_thread_at_a_pump()
    {
        using var installation = Begin();
        var mainThread = Environment.CurrentManagedThreadId;
        var workThread = -1;
        var resumedOn = -1;
        using var workDone = new ManualResetEventSlim();

        async Task RunAsync()
        {
            await Task.Run(() =>
            {
                workThread = Environment.CurrentManagedThreadId;
                workDone.Set();
            });
            resumedOn = Environment.CurrentManagedThreadId;
        }

        var task = RunAsync();
        Assert.True(workDone.Wait(TimeSpan.FromSeconds(10)));
        // The work signals before its task has finished, so the continuation may be queued
        // slightly later than the wait above returns. Pumping repeatedly covers that gap, and the
        // limit keeps a lost continuation from hanging the test.
        for (var i = 0; i < 1000 && !task.IsCompleted; i++)
        {
            Thread.Sleep(1);
            _scheduler.Update(Frame);
        }

        Assert.True(task.IsCompletedSuccessfully);
        // Without this check the test would prove nothing if the work had run on the main thread
        // anyway.
        Assert.NotEqual(mainThread, workThread);
        Assert.Equal(mainThread, resumedOn);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    public void Frame_waits_complete_at_the_nth_update(int frames, int expectedUpdates)
    {
        using var installation = Begin();
        // A count of 1 goes through NextFrame, so both entry points are covered. Zero and negative
        // counts give a task that is complete before any update.
        var task = frames == 1 ? _scheduler.NextFrame() : _scheduler.Frames(frames);

        Assert.Equal(expectedUpdates, UpdatesUntil(task));
    }

    [Theory]
    [InlineData(25, 1.0, false, 3)]
    [InlineData(30, 1.0, false, 3)]
    [InlineData(0, 1.0, false, 1)]
    [InlineData(30, 0.5, false, 6)]
    [InlineData(30, 0.5, true, 3)]
    [InlineData(30, 0.0, true, 3)]
    [InlineData(30, 0.0, false, -1)]
    public void Delays_run_on_scaled_or_real_time(int milliseconds, double timeScale, bool unscaled, int expectedUpdates)
    {
        using var installation = Begin();
        _scheduler.Clock.TimeScale = timeScale;
        var delay = TimeSpan.FromMilliseconds(milliseconds);

        // A delay ends at the first update that reaches it: 25 ms needs 10, 20, 30, so 3 updates.
        // At half speed each update adds 5 ms and 30 ms takes 6. A zero delay still waits for one
        // update, and a scale of 0 stops scaled delays for good, shown as -1, but not unscaled
        // ones.
        var task = unscaled ? _scheduler.DelayUnscaled(delay) : _scheduler.Delay(delay);

        Assert.Equal(expectedUpdates, UpdatesUntil(task));
    }

    [Fact]
    public void Waits_due_in_one_frame_resume_in_the_order_they_were_made_and_on_that_frame()
    {
        using var installation = Begin();
        var order = new List<string>();

        async Task WaitAsync(string name, Func<Task> wait)
        {
            await wait();
            order.Add($"{name}@{_scheduler.Clock.Frame}");
        }

        // Arguments are evaluated from left to right and each method runs up to its first await,
        // so the waits are made in the order written here.
        var all = AsyncTasks.WhenAll(
            WaitAsync("delay", () => _scheduler.Delay(TimeSpan.FromMilliseconds(20))),
            WaitAsync("frames", () => _scheduler.Frames(2)),
            WaitAsync("next", () => _scheduler.NextFrame()));
        UpdatesUntil(all);

        // The 20 ms delay and the two-frame wait both fall due on frame 2, where the delay comes
        // first because it was made first. The names carry the frame number to show that neither
        // resumes a frame late.
        Assert.Equal(new[] { "next@1", "delay@2", "frames@2" }, order);
    }

    [Fact]
    public void Ending_a_lifetime_cancels_its_waits_and_the_code_after_them_never_runs()
    {
        using var installation = Begin();
        var lifetime = new Lifetime();
        var reachedEnd = false;

        async Task RunAsync()
        {
            await _scheduler.Delay(TimeSpan.FromSeconds(5), lifetime.Token);
            reachedEnd = true;
        }

        var task = RunAsync();
        _scheduler.Update(Frame);
        lifetime.End();
        // The cancelled await resumes through the scheduler, so it needs one more update before
        // the task counts as cancelled.
        _scheduler.Update(Frame);

        Assert.True(task.IsCanceled);
        Assert.False(reachedEnd);
        // A wait made with a token that has already ended is cancelled from the start, without an
        // update.
        Assert.True(_scheduler.Frames(2, lifetime.Token).IsCanceled);
    }

    [Fact]
    public void Work_posted_during_a_pump_runs_at_the_next_and_a_failing_item_does_not_stop_the_others()
    {
        using var installation = Begin();
        var sink = new CapturingLogSink();
        using var registration = Log.BeginScope(sink);
        var ran = new List<string>();
        // The failing item is queued first, so the second one runs only if the pump carries on
        // after an exception.
        _scheduler.Post(() => throw new InvalidOperationException("boom"));
        _scheduler.Post(() =>
        {
            ran.Add("first");
            // Running this in the same pump would let work that reposts itself keep a frame from
            // ever ending.
            _scheduler.Post(() => ran.Add("posted during the pump"));
        });

        _scheduler.Update(Frame);
        Assert.Equal(new[] { "first" }, ran);
        _scheduler.Update(Frame);

        Assert.Equal(new[] { "first", "posted during the pump" }, ran);
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void A_time_scale_change_applies_from_the_next_frame()
    {
        using var installation = Begin();
        _scheduler.Update(Frame);
        _scheduler.Clock.TimeScale = 2;
        _scheduler.Update(Frame);

        // The first frame adds 10 ms at scale 1 and the second 20 ms at scale 2, so scaled time is
        // 30 ms while real time is 20 ms after 2 frames.
        Assert.Equal((TimeSpan.FromMilliseconds(30), TimeSpan.FromMilliseconds(20), 2L), (_scheduler.Clock.Time, _scheduler.Clock.UnscaledTime, _scheduler.Clock.Frame));
        Assert.Throws<ArgumentOutOfRangeException>(() => _scheduler.Clock.TimeScale = -1);
    }

    [Fact]
    public void Send_from_a_library_thread_waits_for_the_pump_and_carries_a_failure_back()
    {
        using var installation = Begin();
        var ranOn = -1;
        var worker = Task.Run(() =>
        {
            // Send blocks the worker until the main thread pumps. The loop below must therefore
            // keep calling Update; waiting for the worker instead would block both threads.
            _scheduler.Context.Send(_ => ranOn = Environment.CurrentManagedThreadId, null);
            _scheduler.Context.Send(_ => throw new InvalidOperationException("sent work broke"), null);
        });
        for (var i = 0; i < 1000 && !worker.IsCompleted; i++)
        {
            Thread.Sleep(1);
            _scheduler.Update(Frame);
        }

        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        // The task's AggregateException holds the exception thrown by Send, and that one carries
        // the original as its inner exception, hence the two steps down.
        var e = Assert.IsType<InvalidOperationException>(worker.Exception!.InnerException);
        Assert.Equal("sent work broke", e.InnerException!.Message);
    }

    // Two threads install, the first undoes its installation first: the process-wide fallback must not become
    // the first one again, whose queue nobody pumps any more.
    [Fact]
    public void Installations_undone_out_of_order_never_bring_back_one_already_undone()
    {
        var a = new FrameScheduler();
        var b = new FrameScheduler();
        IDisposable? first = null;
        IDisposable? second = null;
        // The helper joins its thread before returning, so a is certain to be installed before b.
        OnItsOwnThread(() => first = a.Install());
        OnItsOwnThread(() => second = b.Install());

        first!.Dispose();
        second!.Dispose();
        FrameScheduler? fallback = null;
        // A new thread has no installation of its own, so Current shows it the process-wide
        // fallback.
        OnItsOwnThread(() => fallback = MainThread.Current);

        Assert.NotSame(a, fallback);
        Assert.NotSame(b, fallback);
    }

    [Fact]
    public void Once_uninstalled_the_context_hands_late_and_left_over_work_to_the_thread_pool()
    {
        var scheduler = new FrameScheduler();
        using var leftOverRan = new ManualResetEventSlim();
        using var lateRan = new ManualResetEventSlim();
        var installation = scheduler.Install();
        // This item is queued while installed but never pumped, so it is still waiting when the
        // installation is disposed.
        scheduler.Post(leftOverRan.Set);

        installation.Dispose();
        scheduler.Context.Post(static s => ((ManualResetEventSlim)s!).Set(), lateRan);

        Assert.True(scheduler.Context.IsReleased);
        // The test thread is blocked here and never calls Update, so only another thread can set
        // the events.
        Assert.True(leftOverRan.Wait(TimeSpan.FromSeconds(10)));
        Assert.True(lateRan.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(0, scheduler.Context.PendingCount);
    }

    // The scheduler is made and installed inside each test and uninstalled before it returns: a context left
    // installed past the test would catch the test runner's own continuations, and nothing would pump them.
    private IDisposable Begin()
    {
        _scheduler = new FrameScheduler();
        return _scheduler.Install();
    }

    /// <summary>Updates until the task completes; the number of updates it took, -1 when 50 were not enough.</summary>
    private int UpdatesUntil(Task task)
    {
        // Completion is tested before each update, so a task that is already done gives 0. The
        // limit lets waits that never end, such as a delay at time scale 0, be reported instead of
        // looping forever.
        for (var updates = 0; updates <= 50; updates++)
        {
            if (task.IsCompleted)
            {
                return updates;
            }

            _scheduler.Update(Frame);
        }

        return -1;
    }

    // A failure on the helper thread is rethrown here: left unhandled there it would take the test host down.
    private static void OnItsOwnThread(Action action)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        // Joining makes the call synchronous and ensures that the failure variable is written
        // before it is read.
        thread.Join();
        if (failure != null)
        {
            throw new InvalidOperationException("The helper thread failed", failure);
        }
    }
}
