using Veltrand.Engine.Diagnostics;

namespace Veltrand.Engine.Tasks;

/// <summary>
/// Combinators for main-thread tasks. Unlike <see cref="Task.WhenAll(Task[])"/>, <see cref="WhenAll(IEnumerable{Task})"/>
/// ends at the first failure instead of waiting for every task; the others go on, and their own failures are
/// marked observed (whoever started them reports them).
/// </summary>
public static class AsyncTasks
{
    /// <summary>
    /// Completes when every task has succeeded; fails as soon as one fails (with that task's exception) or is
    /// cancelled (then it is cancelled). An empty set completes at once.
    /// </summary>
    public static Task WhenAll(IEnumerable<Task> tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        var list = tasks as IReadOnlyList<Task> ?? [.. tasks];
        if (list.Count == 0)
        {
            return Task.CompletedTask;
        }

        var all = new WhenAllState(list.Count);
        for (var i = 0; i < list.Count; i++)
        {
            all.Watch(list[i] ?? throw new ArgumentException("A task in the set is null", nameof(tasks)));
        }

        return all.Source.Task;
    }

    public static Task WhenAll(params Task[] tasks) => WhenAll((IEnumerable<Task>)tasks);

    /// <summary>As <see cref="WhenAll(IEnumerable{Task})"/>, with every task's result in the order given.</summary>
    public static async Task<T[]> WhenAll<T>(IEnumerable<Task<T>> tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        var list = tasks as IReadOnlyList<Task<T>> ?? [.. tasks];
        await WhenAll((IReadOnlyList<Task>)list);
        var results = new T[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            results[i] = await list[i];
        }

        return results;
    }

    public static Task<T[]> WhenAll<T>(params Task<T>[] tasks) => WhenAll((IEnumerable<Task<T>>)tasks);

    /// <summary>
    /// Completes with the index of the first task to complete (successfully or not; the winner's own outcome
    /// is left to the caller). Fails for an empty set.
    /// </summary>
    public static async Task<int> WhenAny(IEnumerable<Task> tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        var list = tasks as IReadOnlyList<Task> ?? [.. tasks];
        if (list.Count == 0)
        {
            throw new ArgumentException("WhenAny needs at least one task", nameof(tasks));
        }

        var winner = await Task.WhenAny(list);
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], winner))
            {
                return i;
            }
        }

        return -1;
    }

    public static Task<int> WhenAny(params Task[] tasks) => WhenAny((IEnumerable<Task>)tasks);

    /// <summary>
    /// Lets a task run without awaiting it. A failure is written to the log instead of being lost; a cancellation
    /// is not a failure and is not logged.
    /// </summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompletedSuccessfully)
        {
            return;
        }

        task.ContinueWith(
            static t =>
            {
                if (t.Exception is { } aggregate)
                {
                    var e = aggregate.InnerExceptions.Count == 1 ? aggregate.InnerExceptions[0] : aggregate;
                    Log.Exception("[tasks] unobserved failure of a fire-and-forget task: " + e.Message, e);
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <inheritdoc cref="Forget(Task)"/>
    public static void Forget(this ValueTask task)
    {
        if (task.IsCompletedSuccessfully)
        {
            return;
        }

        task.AsTask().Forget();
    }

    private sealed class WhenAllState(int count)
    {
        private int _remaining = count;

        public TaskCompletionSource Source { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Watch(Task task) =>
            task.ContinueWith(
                static (t, s) => ((WhenAllState)s!).OnCompleted(t),
                this,
                CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously,
                TaskScheduler.Default);

        private void OnCompleted(Task task)
        {
            if (task.IsFaulted)
            {
                // Reading the exception marks it observed, also for the tasks that fail after the first.
                var inner = task.Exception!.InnerExceptions;
                Source.TrySetException(inner.Count == 1 ? inner[0] : task.Exception);
            }
            else if (task.IsCanceled)
            {
                Source.TrySetCanceled();
            }
            else if (Interlocked.Decrement(ref _remaining) == 0)
            {
                Source.TrySetResult();
            }
        }
    }
}
