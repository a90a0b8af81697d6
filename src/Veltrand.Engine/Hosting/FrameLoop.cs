using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;

namespace Veltrand.Engine.Hosting;

/// <summary>
/// The frame: per-phase callbacks run in a fixed order (see <see cref="FramePhase"/>), with fixed steps at
/// 60 per second of scaled time catching up with the frame's time, at most <see cref="MaxFixedStepsPerFrame"/>
/// a frame (time beyond that is dropped from the scaled clocks as well, so a stall cannot spiral). Main thread only: registration,
/// unregistration and <see cref="RunFrame"/> must all happen on the thread that runs the loop.
/// A frame allocates nothing unless callbacks were added or removed since the last one.
/// </summary>
public sealed class FrameLoop
{
    /// <summary>The default cap on fixed steps in one frame.</summary>
    public const int DefaultMaxFixedStepsPerFrame = 8;

    private readonly Entry[][] _phases;
    private readonly FixedStepClock _fixedClock;
    private bool _stopped;

    public FrameLoop(int maxFixedStepsPerFrame = DefaultMaxFixedStepsPerFrame)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFixedStepsPerFrame, 1);
        MaxFixedStepsPerFrame = maxFixedStepsPerFrame;
        _fixedClock = new FixedStepClock(1.0 / GameTime.FixedStepsPerSecond, maxFixedStepsPerFrame);
        _phases = new Entry[Enum.GetValues<FramePhase>().Length][];
        for (var i = 0; i < _phases.Length; i++)
        {
            _phases[i] = [];
        }
    }

    /// <summary>The clocks; advanced at the start of every frame.</summary>
    public GameTime Time { get; } = new();

    public int MaxFixedStepsPerFrame { get; }

    /// <summary>True while <see cref="RunFrame"/> runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>True from the first frame until <see cref="Stop"/>: the game runs, it is not being built or shut down.</summary>
    public bool IsRunning => Time.FrameCount > 0 && !_stopped;

    /// <summary>The frames are over (the host is shutting down): <see cref="IsRunning"/> is false from now on.</summary>
    public void Stop() => _stopped = true;

    /// <summary>
    /// Adds a callback to a phase. Within a phase callbacks run by ascending <paramref name="order"/>, ties in
    /// registration order; the scene objects' own callbacks run at order 0. A callback added during a frame first
    /// runs at the next time its phase starts (never in the pass that is running). Disposing the result removes
    /// it at once (also from the pass that is running, if it has not been reached yet); a second dispose does
    /// nothing. An exception from a callback is logged with the tag "[loop]" and the frame goes on.
    /// </summary>
    public IDisposable Register(FramePhase phase, Action callback, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if ((uint)phase >= (uint)_phases.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(phase), phase, "Unknown frame phase");
        }

        var entry = new Entry(callback, order);
        var old = _phases[(int)phase];
        var index = old.Length;
        while (index > 0 && old[index - 1].Order > order)
        {
            index--;
        }

        var next = new Entry[old.Length + 1];
        Array.Copy(old, next, index);
        next[index] = entry;
        Array.Copy(old, index, next, index + 1, old.Length - index);
        _phases[(int)phase] = next;
        return new Registration(this, phase, entry);
    }

    /// <summary>
    /// Runs one frame that lasted <paramref name="unscaledSeconds"/> of real time (a negative or non-finite value
    /// counts as 0): input, the due fixed steps, update, late update, main-thread work, end of frame.
    /// </summary>
    /// <exception cref="InvalidOperationException">Called from inside a frame.</exception>
    public void RunFrame(double unscaledSeconds)
    {
        if (InFrame)
        {
            throw new InvalidOperationException("RunFrame called from inside a frame");
        }

        InFrame = true;
        try
        {
            Time.BeginFrame(unscaledSeconds);

            // Time the capped steps cannot simulate is taken off the clocks too (before anyone reads them), so no
            // clock counts time the cars did not drive.
            var steps = _fixedClock.Advance(Time.ScaledFrameSeconds);
            Time.Drop(_fixedClock.DroppedSeconds);
            Run(FramePhase.Input);
            for (var i = 0; i < steps; i++)
            {
                Time.BeginFixedStep();
                try
                {
                    Run(FramePhase.FixedUpdate);
                }
                finally
                {
                    Time.EndFixedStep();
                }
            }

            Run(FramePhase.Update);
            Run(FramePhase.LateUpdate);
            Run(FramePhase.MainThreadWork);
            Run(FramePhase.EndOfFrame);
        }
        finally
        {
            InFrame = false;
        }
    }

    private void Run(FramePhase phase)
    {
        var entries = _phases[(int)phase];
        for (var i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            if (entry.Removed)
            {
                continue;
            }

            try
            {
                entry.Callback();
            }
            catch (Exception e)
            {
                Log.Exception($"[loop] {phase} callback {entry.Callback.Method.DeclaringType?.Name}.{entry.Callback.Method.Name} failed: {e.Message}", e);
            }
        }
    }

    private void Remove(FramePhase phase, Entry entry)
    {
        var old = _phases[(int)phase];
        var index = Array.IndexOf(old, entry);
        if (index < 0)
        {
            return;
        }

        entry.Removed = true;
        var next = new Entry[old.Length - 1];
        Array.Copy(old, next, index);
        Array.Copy(old, index + 1, next, index, old.Length - index - 1);
        _phases[(int)phase] = next;
    }

    private sealed class Entry(Action callback, int order)
    {
        public Action Callback { get; } = callback;

        public int Order { get; } = order;

        public bool Removed { get; set; }
    }

    private sealed class Registration(FrameLoop loop, FramePhase phase, Entry entry) : IDisposable
    {
        private FrameLoop? _loop = loop;

        public void Dispose()
        {
            var l = _loop;
            if (l == null)
            {
                return;
            }

            _loop = null;
            l.Remove(phase, entry);
        }
    }
}
