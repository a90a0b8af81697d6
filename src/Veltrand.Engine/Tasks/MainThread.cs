namespace Veltrand.Engine.Tasks;

/// <summary>
/// The installed <see cref="FrameScheduler"/>, for code that has no container at hand. The frame loop installs one
/// at start-up; a test installs its own on its thread (a thread's own scheduler wins over the process-wide one).
/// </summary>
public static class MainThread
{
    [ThreadStatic]
    private static FrameScheduler? t_scheduler;

    private static readonly List<FrameScheduler> Installed = [];

    private static FrameScheduler? s_scheduler;

    /// <summary>The scheduler of the calling thread, else the process-wide one.</summary>
    /// <exception cref="InvalidOperationException">None is installed.</exception>
    public static FrameScheduler Scheduler =>
        t_scheduler ?? Volatile.Read(ref s_scheduler) ?? throw new InvalidOperationException("No main-thread scheduler is installed");

    public static bool IsInstalled => Current != null;

    /// <summary>The scheduler of the calling thread, else the process-wide one, else null; read once, so another
    /// thread undoing its installation cannot change the answer between a check and a use.</summary>
    public static FrameScheduler? Current => t_scheduler ?? Volatile.Read(ref s_scheduler);

    public static Task NextFrame(CancellationToken cancellationToken = default) => Scheduler.NextFrame(cancellationToken);

    public static Task Frames(int count, CancellationToken cancellationToken = default) => Scheduler.Frames(count, cancellationToken);

    public static Task Delay(TimeSpan delay, CancellationToken cancellationToken = default) => Scheduler.Delay(delay, cancellationToken);

    public static Task DelayUnscaled(TimeSpan delay, CancellationToken cancellationToken = default) => Scheduler.DelayUnscaled(delay, cancellationToken);

    /// <summary>Runs <paramref name="action"/> on the main thread at the next pump; callable from any thread.</summary>
    public static void Post(Action action) => Scheduler.Post(action);

    internal static IDisposable Install(FrameScheduler scheduler)
    {
        var previousContext = SynchronizationContext.Current;
        var previousThread = t_scheduler;
        lock (Installed)
        {
            Installed.Add(scheduler);
            Volatile.Write(ref s_scheduler, scheduler);
        }

        t_scheduler = scheduler;
        scheduler.Context.AddInstallation();
        SynchronizationContext.SetSynchronizationContext(scheduler.Context);
        return new Installation(scheduler, previousContext, previousThread);
    }

    // The process-wide one is the newest installation still in place: undoing them out of order (tests on several
    // threads) must not bring back one already undone, whose queue nobody pumps any more.
    private static void Uninstall(FrameScheduler scheduler)
    {
        lock (Installed)
        {
            Installed.RemoveAt(Installed.LastIndexOf(scheduler));
            Volatile.Write(ref s_scheduler, Installed.Count > 0 ? Installed[^1] : null);
        }
    }

    private sealed class Installation(FrameScheduler scheduler, SynchronizationContext? previousContext, FrameScheduler? previousThread)
        : IDisposable
    {
        private int _disposed;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _disposed, 1) != 0)
            {
                return;
            }

            if (t_scheduler == scheduler)
            {
                t_scheduler = previousThread;
            }

            Uninstall(scheduler);
            scheduler.Context.RemoveInstallation();
            if (SynchronizationContext.Current == scheduler.Context)
            {
                SynchronizationContext.SetSynchronizationContext(previousContext);
            }
        }
    }
}
