using Veltrand.Engine.Hosting;

namespace Veltrand.Engine.Tasks;

/// <summary>
/// Main-thread tasks for one frame loop: frame waits and delays in scaled and unscaled time, completed once a frame
/// on the main thread, by the loop it is attached to (<see cref="AttachTo"/>) or by <see cref="Update(TimeSpan)"/>
/// (tests call it to step frames).
/// Every wait resumes on the main thread in the frame it becomes due, in the order the waits were made.
/// The wait methods may be called from any thread; a cancelled wait ends with <see cref="OperationCanceledException"/>.
/// </summary>
public sealed class FrameScheduler
{
    private readonly object _gate = new();
    private readonly List<Waiter> _waiters = new(64);

    /// <summary>Creates a scheduler whose main thread is the calling thread.</summary>
    public FrameScheduler(FrameClock? clock = null)
    {
        Clock = clock ?? new FrameClock();
        Context = new MainThreadContext();
    }

    public FrameClock Clock { get; }

    public MainThreadContext Context { get; }

    public bool IsMainThread => Context.IsMainThread;

    /// <summary>
    /// Makes this the calling thread's synchronization context and the scheduler behind <see cref="MainThread"/>;
    /// disposing the result puts the previous ones back. A test installs and uninstalls it inside the test method
    /// itself (never in a constructor), or the test runner's own continuations land in a context nobody pumps.
    /// </summary>
    public IDisposable Install() => MainThread.Install(this);

    /// <summary>
    /// One frame: advances the clock by <paramref name="unscaledDelta"/>, completes the waits now due and runs the
    /// main-thread work queued so far (their continuations among it). Main thread only; allocates nothing when no
    /// wait is due and nothing new was queued.
    /// </summary>
    public void Update(TimeSpan unscaledDelta)
    {
        Clock.Advance(unscaledDelta);
        CompleteAndPump();
    }

    /// <summary>As <see cref="Update(TimeSpan)"/>, with the scaled delta given by a loop that keeps its own time scale.</summary>
    public void Update(TimeSpan unscaledDelta, TimeSpan scaledDelta)
    {
        Clock.Advance(unscaledDelta, scaledDelta);
        CompleteAndPump();
    }

    /// <summary>
    /// Drives the scheduler from <paramref name="loop"/>: the clock advances as each frame starts (first in the input
    /// phase, by the loop's real and scaled frame time), and the waits now due complete and the queued work runs in
    /// the main-thread-work phase. So a wait made during a frame's updates counts from that frame: a next-frame wait
    /// resumes in the next frame, never later in the same one. Disposing the result detaches both.
    /// </summary>
    public IDisposable AttachTo(FrameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var time = loop.Time;
        var begin = loop.Register(FramePhase.Input, () => Clock.Advance(time.UnscaledDelta, ScaledDelta(time)), int.MinValue);
        var pump = loop.Register(FramePhase.MainThreadWork, CompleteAndPump);
        return new LoopAttachment(begin, pump);
    }

    // Scaled time of the frame as the loop counted it (at the time scale in force when the frame began), in whole ticks.
    private static TimeSpan ScaledDelta(GameTime time) =>
        TimeSpan.FromTicks((long)Math.Round(time.ScaledFrameSeconds * TimeSpan.TicksPerSecond));

    /// <summary>Completes at the next <see cref="Update(TimeSpan)"/>.</summary>
    public Task NextFrame(CancellationToken cancellationToken = default) => Frames(1, cancellationToken);

    /// <summary>Completes at the <paramref name="count"/>-th <see cref="Update(TimeSpan)"/> from now; at once for 0 or less.</summary>
    public Task Frames(int count, CancellationToken cancellationToken = default)
    {
        if (count <= 0)
        {
            return cancellationToken.IsCancellationRequested ? Task.FromCanceled(cancellationToken) : Task.CompletedTask;
        }

        lock (_gate)
        {
            return Add(WaitKind.Frames, Clock.Frame + count, default, cancellationToken);
        }
    }

    /// <summary>
    /// Completes at the first <see cref="Update(TimeSpan)"/> at which scaled time has moved on by <paramref name="delay"/>
    /// (so it stands still while the time scale is 0); a zero delay completes at the next update.
    /// </summary>
    public Task Delay(TimeSpan delay, CancellationToken cancellationToken = default)
    {
        lock (_gate)
        {
            return Add(WaitKind.Scaled, 0, Clock.Time + Positive(delay), cancellationToken);
        }
    }

    /// <summary>As <see cref="Delay"/>, in real time: the time scale does not touch it.</summary>
    public Task DelayUnscaled(TimeSpan delay, CancellationToken cancellationToken = default)
    {
        lock (_gate)
        {
            return Add(WaitKind.Unscaled, 0, Clock.UnscaledTime + Positive(delay), cancellationToken);
        }
    }

    /// <summary>Runs <paramref name="action"/> on the main thread at the next pump; callable from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Context.Post(static s => ((Action)s!)(), action);
    }

    private void CompleteAndPump()
    {
        CompleteDueWaits();
        Context.Pump();
    }

    private static TimeSpan Positive(TimeSpan delay) => delay < TimeSpan.Zero ? TimeSpan.Zero : delay;

    private Task Add(WaitKind kind, long dueFrame, TimeSpan dueTime, CancellationToken cancellationToken)
    {
        if (cancellationToken.IsCancellationRequested)
        {
            return Task.FromCanceled(cancellationToken);
        }

        // Continuations never run inside Update's loop: they are queued to the context and run by the pump.
        var source = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var registration = cancellationToken.CanBeCanceled
            ? cancellationToken.Register(() => source.TrySetCanceled(cancellationToken))
            : default;
        _waiters.Add(new Waiter(source, kind, dueFrame, dueTime, registration));
        return source.Task;
    }

    private void CompleteDueWaits()
    {
        lock (_gate)
        {
            var kept = 0;
            for (var i = 0; i < _waiters.Count; i++)
            {
                var waiter = _waiters[i];
                var due = waiter.Kind switch
                {
                    WaitKind.Frames => Clock.Frame >= waiter.DueFrame,
                    WaitKind.Scaled => Clock.Time >= waiter.DueTime,
                    _ => Clock.UnscaledTime >= waiter.DueTime,
                };
                if (due || waiter.Source.Task.IsCompleted)
                {
                    waiter.Registration.Dispose();
                    waiter.Source.TrySetResult();
                    continue;
                }

                _waiters[kept++] = waiter;
            }

            _waiters.RemoveRange(kept, _waiters.Count - kept);
        }
    }

    private enum WaitKind
    {
        Frames,
        Scaled,
        Unscaled,
    }

    private sealed class LoopAttachment(IDisposable begin, IDisposable pump) : IDisposable
    {
        public void Dispose()
        {
            begin.Dispose();
            pump.Dispose();
        }
    }

    private readonly record struct Waiter(TaskCompletionSource Source, WaitKind Kind, long DueFrame, TimeSpan DueTime, CancellationTokenRegistration Registration);
}
