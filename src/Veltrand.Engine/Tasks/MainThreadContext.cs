using Veltrand.Engine.Diagnostics;

namespace Veltrand.Engine.Tasks;

/// <summary>
/// The main thread's synchronization context: work posted from any thread is queued and run by
/// <see cref="Pump"/>, which the frame loop calls once a frame on the main thread. So every <c>await</c> that
/// started on the main thread resumes there. Work posted while a pump runs waits for the next pump, so a task
/// that keeps yielding cannot stall a frame. Pumping allocates nothing once the queues have grown to size.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly object _gate = new();
    private List<WorkItem> _queued = new(64);
    private List<WorkItem> _running = new(64);
    private int _installations;
    private bool _released;

    /// <summary>Creates the context for the calling thread, which becomes its main thread.</summary>
    public MainThreadContext()
        : this(Environment.CurrentManagedThreadId)
    {
    }

    private MainThreadContext(int mainThreadId) => MainThreadId = mainThreadId;

    public int MainThreadId { get; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>How many work items wait for the next pump.</summary>
    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _queued.Count;
            }
        }
    }

    /// <summary>
    /// True once every installation of this context (<see cref="FrameScheduler.Install"/>) has been undone: no frame
    /// loop pumps it any more, so work posted to it (by code that captured it earlier) runs on the thread pool
    /// instead of waiting for ever.
    /// </summary>
    public bool IsReleased
    {
        get
        {
            lock (_gate)
            {
                return _released;
            }
        }
    }

    /// <summary>Queues work for the next pump; callable from any thread.</summary>
    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (_gate)
        {
            if (!_released)
            {
                _queued.Add(new WorkItem(d, state));
                return;
            }
        }

        ThreadPool.UnsafeQueueUserWorkItem(static w => w.Callback(w.State), new WorkItem(d, state), preferLocal: false);
    }

    internal void AddInstallation()
    {
        lock (_gate)
        {
            _installations++;
            _released = false;
        }
    }

    internal void RemoveInstallation()
    {
        WorkItem[] orphans;
        lock (_gate)
        {
            if (--_installations > 0)
            {
                return;
            }

            _released = true;
            orphans = [.. _queued];
            _queued.Clear();
        }

        foreach (var orphan in orphans)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static w => w.Callback(w.State), orphan, preferLocal: false);
        }
    }

    /// <summary>Runs the work now on the main thread; from another thread, queues it and blocks until a pump has run it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (IsMainThread)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(
            _ =>
            {
                try
                {
                    d(state);
                }
                catch (Exception e)
                {
                    failure = e;
                }
                finally
                {
                    done.Set();
                }
            },
            null);
        done.Wait();
        if (failure != null)
        {
            throw new InvalidOperationException("Work sent to the main thread failed", failure);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs the work queued before this call, in posting order. A failing item is logged and the rest still run.
    /// Call on the main thread only.
    /// </summary>
    public void Pump()
    {
        lock (_gate)
        {
            (_queued, _running) = (_running, _queued);
        }

        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            var running = _running;
            for (var i = 0; i < running.Count; i++)
            {
                var item = running[i];
                try
                {
                    item.Callback(item.State);
                }
                catch (Exception e)
                {
                    Log.Exception("[tasks] main-thread work failed: " + e.Message, e);
                }
            }

            running.Clear();
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }

    private readonly record struct WorkItem(SendOrPostCallback Callback, object? State);
}
