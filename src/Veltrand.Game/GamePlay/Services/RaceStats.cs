using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.CoreGamePlay.GameEvents;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.States;

namespace Veltrand.GamePlay.Services;

/// <summary>
/// The race statistics: one record per car from the per-frame car states, the player's checkpoints at a
/// quarter, half and three quarters of the track, and, when the player crosses the line, the finishing order
/// as a <see cref="RaceResult"/> handed to the races manager. Driven only by bus events; one for the whole run.
/// Main thread only. Once a car's record exists, a car state allocates nothing.
/// </summary>
public sealed partial class RaceStats : IInitializable, IDisposable
{
    private readonly IGameEventListener _listener;
    private readonly IGameEventSender _sender;
    private readonly RaceTimeService _time;
    private readonly RacesManager? _racesManager;
    private readonly MetaTimeService _metaTime;
    private readonly SceneManager? _scenes;

    // Looked up by the car object; kept in the order the cars were first seen.
    private readonly Dictionary<RovakDesc, Racer> _racers = new(ReferenceEqualityComparer.Instance);
    private readonly List<Racer> _order = [];
    private readonly List<RovakDesc> _finishingOrder = [];
    private Subscriptions _subses;
    private bool _distanceSet;
    private MetaTime _raceStartTimestamp;
    private FpsCounter? _fpsCounter;

    /// <summary>
    /// Without a races manager (a race world of its own) the result is built but handed to no one; without a scene
    /// manager (headless services) the records have no companions and no frame-rate counter is made.
    /// </summary>
    public RaceStats(IGameEventListener listener, IGameEventSender sender, RaceTimeService time, MetaTimeService metaTime, RacesManager? racesManager = null, SceneManager? scenes = null)
    {
        _listener = listener;
        _sender = sender;
        _time = time;
        _metaTime = metaTime;
        _racesManager = racesManager;
        _scenes = scenes;
    }

    /// <summary>Metres from the start marker to the finish marker along the road; written once per race by the track set-up.</summary>
    public float TrackLength { get; set; }

    /// <summary>Metres along the road; set at the race start, moved by the tutorial's checkpoint set-up.</summary>
    public float Checkpoint25 { get; set; }

    public float Checkpoint50 { get; set; }

    public float Checkpoint75 { get; set; }

    /// <summary>The player's car-state frames with nitro burning since the race started (not activations).</summary>
    public int NitroCount { get; private set; }

    public bool IsRaceFinished { get; private set; }

    /// <summary>The clock when the player finished.</summary>
    public RaceTime RaceEndTime { get; private set; }

    /// <summary>The cars in the order they crossed the finish line, each once, also after the player; cleared when a race starts.</summary>
    public IReadOnlyList<RovakDesc> FinishingOrder => _finishingOrder;

    /// <summary>The records, in the order the cars were first seen.</summary>
    public IReadOnlyList<Racer> Racers => _order;

    /// <summary>Subscribes to the race's events and makes the run's frame-rate counter (with a scene manager).</summary>
    public void Initialize()
    {
        _subses += _listener.Subscribe<GameStateActivatedGameEvent>(OnStateActivated);
        _subses += _listener.Subscribe<CarFinishedRaceGameEvent>(OnCarFinished);

        // The bus calls the newer subscription first: progress, then the mirror.
        _subses += _listener.Subscribe<RaceCarStateGameEvent>(MirrorCarState);
        _subses += _listener.Subscribe<RaceCarStateGameEvent>(TrackProgress);
        _subses += _listener.Subscribe<RaceStartedGameEvent>(OnRaceStarted);
        if (_scenes != null && _fpsCounter == null)
        {
            _fpsCounter = _scenes.CreateKeptObject("FpsCounter").AddComponent<FpsCounter>();
            FpsCounterProvider.Instance = _fpsCounter;
        }
    }

    /// <summary>The record of <paramref name="car"/>, made (with its companion) on first use.</summary>
    public Racer GetRacer(RovakDesc car)
    {
        ArgumentNullException.ThrowIfNull(car);
        if (_racers.TryGetValue(car, out var racer))
        {
            return racer;
        }

        var companion = _scenes?.ActiveScene?.CreateObject("companion of " + car.Name);
        racer = new Racer(car, companion);
        _racers.Add(car, racer);
        _order.Add(racer);
        return racer;
    }

    public void Dispose()
    {
        _subses.Dispose();
        if (_fpsCounter != null && ReferenceEquals(FpsCounterProvider.Instance, _fpsCounter))
        {
            FpsCounterProvider.Instance = null;
        }
    }

    private void OnStateActivated(GameStateActivatedGameEvent evt)
    {
        if (evt.NewGameState is LoadingState)
        {
            Clear();
            IsRaceFinished = false;
        }
    }

    private void Clear()
    {
        _racers.Clear();
        _order.Clear();
    }
}
