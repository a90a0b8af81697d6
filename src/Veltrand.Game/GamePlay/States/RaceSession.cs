using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Ecs;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.GamePlay.States;

/// <summary>
/// One race from the cars' creation to the finish, for tools, tests and developer scenes while the game states
/// and the race screen do not exist: once the first batch of cars exists the countdown tag stands for
/// <see cref="CountdownSeconds"/>, then the race tag, with the race clock and the statistics started, until the
/// player's car finishes and the race-finished tag takes over. It answers a went-off-track event as the race
/// screen does: after the fade-out the back-to-track request, then a pause and the fade-in, ignoring further
/// events from the start of the fade until the fade-in ends. Bus events are taken in as they come; the world is
/// changed only between frames, in <see cref="Frame"/>. Main thread only.
/// </summary>
public sealed class RaceSession : IDisposable
{
    public const double CountdownSeconds = 3;

    /// <summary>Seconds between the request to go back on the road and the fade-in.</summary>
    public const double BackToTrackPause = 0.5;

    private readonly RaceWorld _race;
    private readonly double _fade;
    private Subscriptions _subses;
    private bool _carsCreated;
    private bool _playerFinished;
    private double _phaseSeconds;
    private double _returnSeconds = -1;
    private bool _requested;

    /// <param name="race">The race world; the session changes only its state tags and its back-to-track request.</param>
    /// <param name="fadeSeconds">The race screen's fade-out (and fade-in) before a return to the road: the game settings' wrong-way fade.</param>
    public RaceSession(RaceWorld race, double fadeSeconds)
    {
        ArgumentNullException.ThrowIfNull(race);
        _race = race;
        _fade = fadeSeconds;
        _subses += race.Broker.Subscribe<AllCarsCreatedGameEvent>(_ => _carsCreated = true);
        _subses += race.Broker.Subscribe<PlayerFinishedRaceGameEvent>(_ => _playerFinished = true);
        _subses += race.Broker.Subscribe<WentOffTrackGameEvent>(_ => WentOffTrack());
    }

    public RaceSessionPhase Phase { get; private set; }

    /// <summary>True from the start of a fade-out before a return to the road until its fade-in has ended.</summary>
    public bool IsReturningToTrack => _returnSeconds >= 0;

    /// <summary>Returns to the road begun so far.</summary>
    public int Returns { get; private set; }

    /// <summary>Runs one frame of the world, then moves the race on by <paramref name="seconds"/>.</summary>
    public void Frame(double seconds)
    {
        _race.Frame(seconds);
        Advance(seconds);
    }

    /// <summary>Moves the race on by <paramref name="seconds"/> after a frame of the world that its owner ran (the game's frame loop).</summary>
    public void Advance(double seconds)
    {
        var manager = _race.World.EntityManager;
        _phaseSeconds += seconds;
        switch (Phase)
        {
            case RaceSessionPhase.Loading when _carsCreated:
                manager.CreateSingleton<CountDownState.CountDownGameStateTagEcs>();
                Enter(RaceSessionPhase.Countdown);
                break;
            case RaceSessionPhase.Countdown when _phaseSeconds >= CountdownSeconds:
                manager.DestroyEntity(manager.GetSingletonEntity<CountDownState.CountDownGameStateTagEcs>());
                manager.CreateSingleton<RaceState.RaceGameStateTagEcs>();
                Enter(RaceSessionPhase.Race);
                ((IGameEventSender)_race.Broker).SendEmptyEvent<RaceStartedGameEvent>();
                break;
            case RaceSessionPhase.Race when _playerFinished:
                manager.DestroyEntity(manager.GetSingletonEntity<RaceState.RaceGameStateTagEcs>());
                manager.CreateSingleton<RaceFinishedState.RaceFinishedGameStateTagEcs>();
                Enter(RaceSessionPhase.Finished);
                break;
        }

        if (_returnSeconds < 0)
        {
            return;
        }

        _returnSeconds += seconds;
        if (!_requested && _returnSeconds >= _fade)
        {
            _requested = true;
            manager.CreateSingleton<CmdBackCarToTrackEcs>();
        }

        if (_returnSeconds >= _fade + BackToTrackPause + _fade)
        {
            _returnSeconds = -1;
        }
    }

    public void Dispose() => _subses.Dispose();

    private void Enter(RaceSessionPhase phase)
    {
        Phase = phase;
        _phaseSeconds = 0;
    }

    // Busy from the start of the fade: the wrong-way check repeats within it and must not start a second return.
    private void WentOffTrack()
    {
        if (_returnSeconds >= 0 || _race.World.EntityManager.HasSingleton<CmdBackCarToTrackEcs>())
        {
            return;
        }

        _returnSeconds = 0;
        _requested = false;
        Returns++;
    }
}
