namespace Veltrand.Engine.Tasks;

/// <summary>
/// Frame count and time as the main thread sees it. Time is kept in whole ticks so that equal inputs give equal
/// times on every run; the frame loop (or a test) advances it once a frame. Read on the main thread.
/// </summary>
public sealed class FrameClock
{
    private double _timeScale = 1;

    /// <summary>Frames advanced so far (0 before the first).</summary>
    public long Frame { get; private set; }

    /// <summary>Scaled time since start: the sum of every frame's delta times the time scale in force then.</summary>
    public TimeSpan Time { get; private set; }

    /// <summary>Real time since start, ignoring the time scale.</summary>
    public TimeSpan UnscaledTime { get; private set; }

    /// <summary>The last frame's scaled delta.</summary>
    public TimeSpan DeltaTime { get; private set; }

    /// <summary>The last frame's real delta.</summary>
    public TimeSpan UnscaledDeltaTime { get; private set; }

    /// <summary>Factor from real to scaled time; 0 stops scaled time. Never negative.</summary>
    public double TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0) || double.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite number, 0 or more");
            }

            _timeScale = value;
        }
    }

    /// <summary>Starts the next frame, <paramref name="unscaledDelta"/> after the last; a negative delta counts as 0.</summary>
    public void Advance(TimeSpan unscaledDelta) => Advance(unscaledDelta, new TimeSpan((long)Math.Round(Math.Max(0, unscaledDelta.Ticks) * _timeScale)));

    /// <summary>
    /// Starts the next frame with both deltas given, for a frame loop that keeps its own time scale;
    /// negative deltas count as 0.
    /// </summary>
    public void Advance(TimeSpan unscaledDelta, TimeSpan scaledDelta)
    {
        Frame++;
        UnscaledDeltaTime = unscaledDelta < TimeSpan.Zero ? TimeSpan.Zero : unscaledDelta;
        DeltaTime = scaledDelta < TimeSpan.Zero ? TimeSpan.Zero : scaledDelta;
        UnscaledTime += UnscaledDeltaTime;
        Time += DeltaTime;
    }
}
