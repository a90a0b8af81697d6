namespace Veltrand.Engine.Hosting;

/// <summary>
/// Time as the frame loop sees it: scaled and unscaled clocks, the frame counter and the fixed step.
/// Advanced only by <see cref="FrameLoop"/>; read on the main thread.
/// Inside a fixed step <see cref="DeltaTime"/> is the fixed step, as callers of fixed-update code expect.
/// </summary>
public sealed class GameTime
{
    /// <summary>Fixed steps per second of scaled time.</summary>
    public const int FixedStepsPerSecond = 60;

    /// <summary>The fixed step in seconds.</summary>
    public const float FixedDeltaTime = 1f / FixedStepsPerSecond;

    private float _timeScale = 1f;
    private float _frameDelta;

    /// <summary>Frames started so far; 1 during the first frame.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Scaled seconds since start, this frame's delta included.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since start, this frame's delta included; the time scale does not touch it.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Scaled seconds of this frame, or the fixed step while a fixed step runs.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Real seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Real duration of this frame, as the main-thread task scheduler wants it.</summary>
    public TimeSpan UnscaledDelta { get; private set; }

    /// <summary>Scaled seconds simulated by fixed steps so far.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Fixed steps run so far.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>Fixed steps run in this frame so far.</summary>
    public int FixedStepsThisFrame { get; private set; }

    /// <summary>True while the fixed-update callbacks run.</summary>
    public bool InFixedStep { get; private set; }

    /// <summary>Factor from real to scaled time: 0 stops scaled time and the fixed steps; never negative.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite number, 0 or more");
            }

            _timeScale = value;
        }
    }

    /// <summary>The scaled seconds this frame adds, before any fixed step runs.</summary>
    internal double ScaledFrameSeconds { get; private set; }

    internal void BeginFrame(double unscaledSeconds)
    {
        if (!(unscaledSeconds > 0) || !double.IsFinite(unscaledSeconds))
        {
            unscaledSeconds = 0;
        }

        FrameCount++;
        UnscaledDeltaTime = (float)unscaledSeconds;
        UnscaledDelta = TimeSpan.FromTicks((long)Math.Round(unscaledSeconds * TimeSpan.TicksPerSecond));
        _frameDelta = (float)(unscaledSeconds * _timeScale);
        UnscaledTime += unscaledSeconds;
        ScaledFrameSeconds = unscaledSeconds * _timeScale;
        Time += ScaledFrameSeconds;
        FixedStepsThisFrame = 0;
    }

    /// <summary>Takes <paramref name="seconds"/> the fixed steps could not simulate off this frame's scaled time.</summary>
    internal void Drop(double seconds)
    {
        if (!(seconds > 0))
        {
            return;
        }

        seconds = Math.Min(seconds, ScaledFrameSeconds);
        ScaledFrameSeconds -= seconds;
        Time -= seconds;
        _frameDelta = (float)ScaledFrameSeconds;
    }

    internal void BeginFixedStep() => InFixedStep = true;

    internal void EndFixedStep()
    {
        InFixedStep = false;
        FixedStepCount++;
        FixedStepsThisFrame++;
        FixedTime = FixedStepCount / (double)FixedStepsPerSecond;
    }
}
