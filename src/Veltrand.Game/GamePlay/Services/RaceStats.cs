using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Ecs;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.GamePlay.Services;

/// <summary>
/// The race statistics service: per-race standings and checkpoints. It holds the track length the track set-up
/// measures, puts the progress checkpoints at a quarter, a half and three quarters of the track when the race
/// starts (asking the simulation to move them on a tutorial track), and keeps the order in which the cars
/// crossed the finish line. Driven by bus events; main thread only.
/// </summary>
public class RaceStats : IInitializable, IDisposable
{
    private readonly IGameEventListener? _events;
    private readonly List<RovakDesc> _finishingOrder = [];
    private Subscriptions _subses;

    /// <summary>Statistics that hear no events (a value holder for a preview or a test).</summary>
    public RaceStats()
    {
    }

    public RaceStats(IGameEventListener events) => _events = events;

    /// <summary>Metres from the start marker to the finish marker along the road; written once per race by the track set-up.</summary>
    public float TrackLength { get; set; }

    /// <summary>Metres along the road at which a quarter of the race counts as done.</summary>
    public float Checkpoint25 { get; set; }

    public float Checkpoint50 { get; set; }

    public float Checkpoint75 { get; set; }

    /// <summary>The player's car has crossed the finish line.</summary>
    public bool IsRaceFinished { get; private set; }

    /// <summary>The cars in the order they crossed the finish line, each once.</summary>
    public IReadOnlyList<RovakDesc> FinishingOrder => _finishingOrder;

    public void Initialize()
    {
        if (_events is null)
        {
            return;
        }

        _subses += _events.Subscribe<RaceStartedGameEvent>(_ => StartRace());
        _subses += _events.Subscribe<CarFinishedRaceGameEvent>(e => Finished(e.MetaCar, e is PlayerFinishedRaceGameEvent));
    }

    public void Dispose()
    {
        _subses.Dispose();
        GC.SuppressFinalize(this);
    }

    private void StartRace()
    {
        _finishingOrder.Clear();
        IsRaceFinished = false;
        Checkpoint25 = TrackLength * 0.25f;
        Checkpoint50 = TrackLength * 0.5f;
        Checkpoint75 = TrackLength * 0.75f;

        // On a tutorial track the simulation moves them to the stretch after the first step's trigger.
        if (DefaultWorld.Current is { EntityManager: var manager } && !manager.HasSingleton<CmdSetupTutorialCheckpointsEcs>())
        {
            manager.CreateSingleton<CmdSetupTutorialCheckpointsEcs>();
        }
    }

    private void Finished(RovakDesc? car, bool player)
    {
        if (car is null || _finishingOrder.Contains(car))
        {
            return;
        }

        _finishingOrder.Add(car);
        IsRaceFinished |= player;
    }
}
