using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.CoreGamePlay;
using Veltrand.Ecs;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.SaveSystem;

namespace Veltrand.GamePlay.Services;

/// <summary>
/// The meta side of the current race: picks and enters a quick race (or the stage a tournament asks for) for its
/// fuel, loads the track's scenes and hands the track to the simulation, leaves by replacing the simulation world,
/// and turns the finished race's result into place rewards, reward cards and <see cref="RaceFinishedGameEvent"/>.
/// Stored under "races" as an empty record. One for the whole run; main thread only.
/// </summary>
public sealed partial class RacesManager : AsyncInitializableBase, IPersistent, IDisposable
{
    private readonly IGameEventSender _eventSender;
    private readonly DesignerScripts _scripts;
    private readonly MetaPlayer _player;
    private readonly GameRandom _random;
    private readonly ReadinessService _readiness;
    private readonly KyAdsManager _ads;
    private readonly LootBoxManager _lootBoxes;
    private readonly RewardDicerService _dicer;
    private readonly ScenesService _scenes;
    private readonly SimulationWorldService _worlds;
    private readonly PanicService? _panic;
    private Subscriptions _subses;
    private IReadOnlyList<FastRaceData> _fastRaces = [];
    private bool _playerWin;
    private bool _raceFinished;
    private bool _enteringRace;

    public RacesManager(
        IGameEventSender eventSender,
        IGameEventListener eventListener,
        DesignerScripts scripts,
        MetaPlayer player,
        GameRandom random,
        ReadinessService readiness,
        KyAdsManager ads,
        LootBoxManager lootBoxes,
        RewardDicerService dicer,
        ScenesService scenes,
        SimulationWorldService worlds,
        PanicService? panic = null)
    {
        _eventSender = eventSender;
        _scripts = scripts;
        _player = player;
        _random = random;
        _readiness = readiness;
        _ads = ads;
        _lootBoxes = lootBoxes;
        _dicer = dicer;
        _scenes = scenes;
        _worlds = worlds;
        _panic = panic;
        _subses += eventListener.Subscribe<AllContentDownloadedGameEvent>(_ => RefreshRaces().Forget());
    }

    public string DataKey => "races";

    /// <summary>Every race event of the data store, as of the last refresh.</summary>
    public IReadOnlyList<FastRaceData> FastRaces => _fastRaces;

    /// <summary>The race being loaded or driven; null after leaving.</summary>
    public RaceData? CurrentRace { get; private set; }

    /// <summary>The race event of the current race; null after leaving.</summary>
    public FastRaceData? CurrentFastRace { get; private set; }

    /// <summary>The tournament of the current race; null for a quick race. Kept after leaving.</summary>
    public TournamentData? CurrentTournament { get; private set; }

    /// <summary>The race events that were enterable when the last quick race was chosen; kept after leaving. The bots are drawn from their racers.</summary>
    public IReadOnlyList<FastRaceData> CurrentFastRaces { get; private set; } = [];

    public bool IsFastRace => CurrentTournament == null;

    /// <summary>The race current when the player last left one; null before the first leave of the run.</summary>
    public RaceData? PreviousRace { get; private set; }

    /// <summary>Set by the results screen when it restarts a race; cleared when a race load finishes.</summary>
    public FastRaceData? PendingRace { get; set; }

    /// <summary>The race whose result was handled last.</summary>
    public RaceData? LastRace { get; private set; }

    /// <summary>The last handled result, with its place reward.</summary>
    public RaceResult? LastRaceResult { get; private set; }

    /// <summary>Whether the last handled race counts as won.</summary>
    public bool PlayerWin => _playerWin;

    /// <summary>True from the handling of a result until the next race load starts.</summary>
    public bool RaceFinished => _raceFinished;

    /// <summary>True while an entry runs; further entries are ignored meanwhile.</summary>
    public bool IsEnteringRace => _enteringRace;

    /// <summary>The manager itself, which stores nothing: the last quick race is the profile's.</summary>
    public object GetDataObject(bool saving) => this;

    /// <summary>Reloads the race events from the data store.</summary>
    public async Task RefreshRaces()
    {
        Log.Info("[raceman] Refreshing races...");
        _fastRaces = await DataBase.GetAllDataAsync<FastRaceData>();
        Log.Info("[raceman] Refreshed");
    }

    /// <summary>The first race event whose enable condition holds, or null.</summary>
    public FastRaceData? SelectAllowedFastRace()
    {
        foreach (var fastRace in _fastRaces)
        {
            if (fastRace.EnableCondition.Check(_scripts, _player))
            {
                return fastRace;
            }
        }

        return null;
    }

    public void Dispose() => _subses.Dispose();

    protected override Task DoInitializeAsync() => RefreshRaces();
}
