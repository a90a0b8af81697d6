using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.GameEvents;

namespace Veltrand.GamePlay.Services;

/// <summary>
/// The race clock: 0 before the first race start; afterwards the time since the start on the game clock
/// minus every paused stretch; frozen by <see cref="RaceFinished"/> until the next start. Follows
/// <see cref="RaceStartedGameEvent"/> and <see cref="GamePausedChangedGameEvent"/>. Main thread only.
/// </summary>
public class RaceTimeService : IDisposable
{
    private readonly FrameClock _clock;
    private Subscriptions _subses;
    private double _raceStartTime;
    private bool _finished;
    private RaceTime _finishTime;
    private TimeSpan _pausedTime;
    private double _pauseStarted;

    public RaceTimeService(IGameEventListener listener, FrameClock clock)
    {
        _clock = clock;
        _subses += listener.Subscribe<RaceStartedGameEvent>(_ => OnRaceStarted());
        _subses += listener.Subscribe<GamePausedChangedGameEvent>(e => Paused = e.Paused);
    }

    /// <summary>Whether a pause is in progress; setting the current value again changes nothing.</summary>
    public bool Paused
    {
        get => _pauseStarted != 0;
        set
        {
            if (value == Paused)
            {
                return;
            }

            if (value)
            {
                // A pause that starts exactly at clock 0 must still count as a pause.
                _pauseStarted = Math.Max(Now, double.Epsilon);
            }
            else
            {
                _pausedTime += RaceTime.RoundToMilliseconds(Now - _pauseStarted);
                _pauseStarted = 0;
            }
        }
    }

    /// <summary>The race clock, in whole milliseconds.</summary>
    public RaceTime Time
    {
        get
        {
            if (_finished)
            {
                return _finishTime;
            }

            if (_raceStartTime <= 0)
            {
                return default;
            }

            var end = Paused ? _pauseStarted : Now;
            return new RaceTime(RaceTime.RoundToMilliseconds(end - _raceStartTime - _pausedTime.TotalSeconds));
        }
    }

    private double Now => _clock.Time.TotalSeconds;

    /// <summary>Freezes the clock at its current value until the next race start.</summary>
    public void RaceFinished()
    {
        _finishTime = Time;
        _finished = true;
    }

    public void Dispose()
    {
        _subses.Dispose();
        GC.SuppressFinalize(this);
    }

    private void OnRaceStarted()
    {
        // A race that starts at clock 0 would read as "never started"; the clock is a double, so nudge it.
        _raceStartTime = Math.Max(Now, double.Epsilon);
        _finished = false;
        _pausedTime = TimeSpan.Zero;
        _pauseStarted = 0;
    }
}
