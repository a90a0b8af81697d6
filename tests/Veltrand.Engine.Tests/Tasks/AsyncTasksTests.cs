/*
 * Checks the AsyncTasks helpers for combining tasks and for leaving one unawaited. The tests drive
 * TaskCompletionSource objects by hand, so they decide the order of completion and need no timing.
 * Forget is observed through a log sink that is registered for the length of its test.
 */
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;

namespace Veltrand.Engine.Tests.Tasks;

public sealed class AsyncTasksTests
{
    [Fact]
    public async Task WhenAll_fails_at_the_first_failure_while_the_others_still_run()
    {
        var slow = new TaskCompletionSource();
        var failing = new TaskCompletionSource();

        var all = AsyncTasks.WhenAll(slow.Task, failing.Task);
        failing.SetException(new InvalidOperationException("first"));

        // The slow task never completes, so a WhenAll that waited for every member would hang; the
        // time limit turns that into a TimeoutException and a failed test.
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => all.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal("first", e.Message);
        Assert.False(slow.Task.IsCompleted);
    }

    [Fact]
    public async Task WhenAll_gives_results_in_the_order_given_once_all_succeed()
    {
        var a = new TaskCompletionSource<int>();
        var b = new TaskCompletionSource<int>();

        var all = AsyncTasks.WhenAll(a.Task, b.Task);
        // The second task finishes first, so results gathered in order of completion would come
        // out as 2, 1.
        b.SetResult(2);
        Assert.False(all.IsCompleted);
        a.SetResult(1);

        Assert.Equal(new[] { 1, 2 }, await all);
        // With nothing to wait for, the result must be complete at once.
        Assert.True(AsyncTasks.WhenAll(Array.Empty<Task>()).IsCompletedSuccessfully);
    }

    [Fact]
    public async Task WhenAll_is_cancelled_when_a_member_is()
    {
        var pending = new TaskCompletionSource();

        var all = AsyncTasks.WhenAll(pending.Task, Task.FromCanceled(new CancellationToken(canceled: true)));

        // ThrowsAnyAsync also accepts derived types, such as the TaskCanceledException that
        // awaiting a cancelled task raises.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => all);
    }

    [Fact]
    public async Task WhenAny_gives_the_index_of_the_first_to_complete_even_a_failed_one()
    {
        var never = new TaskCompletionSource();

        // The failed task only supplies its index, 1; awaiting WhenAny does not rethrow its
        // exception. An empty call has no index to give and is refused.
        Assert.Equal(1, await AsyncTasks.WhenAny(never.Task, Task.FromException(new InvalidOperationException())));
        await Assert.ThrowsAsync<ArgumentException>(() => AsyncTasks.WhenAny());
    }

    [Fact]
    public void Forget_logs_a_failure_but_not_a_cancellation()
    {
        var sink = new CapturingLogSink();
        using var registration = Log.BeginScope(sink);
        var failing = new TaskCompletionSource();
        var cancelled = new TaskCompletionSource();

        failing.Task.Forget();
        cancelled.Task.Forget();
        failing.SetException(new InvalidOperationException("lost-no-more"));
        cancelled.SetCanceled();

        // Single fails if the cancellation was logged under the same prefix too.
        var line = Assert.Single(sink.Lines, l => l.Message.StartsWith("[tasks] unobserved", StringComparison.Ordinal));
        Assert.Equal((LogLevel.Exception, "[tasks] unobserved failure of a fire-and-forget task: lost-no-more"), line);
    }
}
