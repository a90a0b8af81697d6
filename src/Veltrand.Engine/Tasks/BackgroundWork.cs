namespace Veltrand.Engine.Tasks;

/// <summary>
/// Where work that must not hold up a frame runs (file reads, parsing, indexing). The game runs it on the
/// thread pool, and the first frame that sees it finished takes the result. Tests, headless runs and replays
/// run it inline, on the calling thread: work whose reads finish at once (files, memory) is finished when
/// <c>Run</c> returns, so a result arrives in a known frame and a run is the same in every process.
/// </summary>
public abstract class BackgroundWork
{
    /// <summary>On the thread pool; results arrive when they are ready.</summary>
    public static BackgroundWork ThreadPool { get; } = new PoolWork();

    /// <summary>On the calling thread, never blocking it: what the work awaits that is not finished yet goes on where it finishes.</summary>
    public static BackgroundWork Inline { get; } = new InlineWork();

    /// <summary>True when the work runs on the calling thread: file reads may then be made synchronously.</summary>
    public abstract bool IsInline { get; }

    /// <summary>Runs <paramref name="work"/>; its exceptions end up in the task.</summary>
    public abstract Task<T> Run<T>(Func<T> work);

    /// <summary>Runs <paramref name="work"/> and whatever it awaits; its exceptions end up in the task.</summary>
    public abstract Task<T> Run<T>(Func<Task<T>> work);

    private sealed class PoolWork : BackgroundWork
    {
        public override bool IsInline => false;

        public override Task<T> Run<T>(Func<T> work) => Task.Run(work);

        public override Task<T> Run<T>(Func<Task<T>> work) => Task.Run(work);
    }

    private sealed class InlineWork : BackgroundWork
    {
        public override bool IsInline => true;

        public override Task<T> Run<T>(Func<T> work) => Run(() => Task.FromResult(work()));

        public override Task<T> Run<T>(Func<Task<T>> work)
        {
            try
            {
                return work();
            }
            catch (OperationCanceledException e)
            {
                return Task.FromCanceled<T>(e.CancellationToken.IsCancellationRequested ? e.CancellationToken : new CancellationToken(true));
            }
            catch (Exception e)
            {
                return Task.FromException<T>(e);
            }
        }
    }
}
