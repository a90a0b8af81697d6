using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.SaveSystem;

namespace Veltrand.GamePlay.Services;

/// <summary>
/// Tournaments: which may be opened, buying and activating one, drawing its opponents, entering its stages in
/// order through the races manager, booking each stage's points, retries of replayable stages, and completion
/// into a cool-down. One progress record per tournament, stored under "tournaments". Main thread only.
/// </summary>
public sealed partial class TournamentManager : AsyncInitializableBase, IPersistent, IDisposable
{
    private readonly MetaPlayer _player;
    private readonly DesignerScripts _scripts;
    private readonly MetaTimeService _time;
    private readonly IGameEventSender _eventSender;
    private readonly GameRandom _random;
    private readonly RacesManager _races;
    private readonly INotificationManager _notifications;
    private Subscriptions _subses;
    private TournamentData[] _tournaments = [];

    [Stored]
    private List<TournamentInfo> _tournamentInfos = [];

    // The opponent draws have a generator of their own, seeded from the game's on the first draw.
    private XorShiftRandom? _draws;

    public TournamentManager(
        MetaPlayer player,
        DesignerScripts scripts,
        MetaTimeService time,
        IGameEventSender eventSender,
        IGameEventListener eventListener,
        GameRandom random,
        RacesManager races,
        INotificationManager notifications)
    {
        _player = player;
        _scripts = scripts;
        _time = time;
        _eventSender = eventSender;
        _random = random;
        _races = races;
        _notifications = notifications;
        _subses += eventListener.Subscribe<AllContentDownloadedGameEvent>(_ => UpdateTournaments().Forget());
        _subses += eventListener.Subscribe<RaceFinishedGameEvent>(e => OnRaceFinished(e.Result));
    }

    public string DataKey => "tournaments";

    /// <summary>Every tournament of the data store, by sorting order.</summary>
    public IReadOnlyList<TournamentData> Tournaments => _tournaments;

    /// <summary>The progress records, one per tournament ever looked at.</summary>
    public IReadOnlyList<TournamentInfo> TournamentInfos => _tournamentInfos;

    /// <summary>The record of the tournament whose stage is being raced, from its entry to the booking of its result.</summary>
    public TournamentInfo? CurrentRaceTournament { get; private set; }

    /// <summary>The first active record, or null.</summary>
    public TournamentInfo? ActiveTournament => _tournamentInfos.Find(i => i.IsActive);

    public object GetDataObject(bool saving) => this;

    /// <summary>Reloads the tournaments from the data store.</summary>
    public async Task UpdateTournaments()
    {
        var all = await DataBase.GetAllDataAsync<TournamentData>();
        _tournaments = [.. all.OrderBy(t => t.SortingOrder)];
        _eventSender.SendEmptyEvent<TournamentSetChangedGameEvent>();
    }

    /// <summary>The record of <paramref name="tournament"/>, made and kept when missing (without an event).</summary>
    public TournamentInfo GetTournamentInfo(TournamentData tournament)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        var info = FindInfo(tournament);
        if (info == null)
        {
            info = new TournamentInfo { Id = tournament };
            _tournamentInfos.Add(info);
        }

        return info;
    }

    /// <summary>
    /// Pays the tournament's price and marks it bought; refused (logged, nothing paid, no record made) without the
    /// money or when bought already.
    /// </summary>
    public void BuyTournament(TournamentData tournament)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        if (FindInfo(tournament) is { IsBought: true })
        {
            Log.Error("[tournman] Tournament is bought already: " + AssetName(tournament));
            return;
        }

        var currency = tournament.Price.Currency.Asset;
        if (currency != null && _player.GetMoney(currency) < tournament.Price.Amount)
        {
            Log.Error("[tournman] Not enough money to buy " + AssetName(tournament));
            return;
        }

        if (currency != null)
        {
            _player.SpendMoney(tournament.Price.Amount, currency, "tournament", tournament.Name);
        }

        var info = GetTournamentInfo(tournament);
        info.IsBought = true;
        _eventSender.SendEvent<TournamentChangedGameEvent>(e => e.TournamentInfo = info);
    }

    /// <summary>
    /// Makes the tournament the active one. A completed run whose cool-down is over starts afresh here: stages,
    /// points and opponents go, the win and the purchase stay.
    /// </summary>
    public bool ActivateTournament(TournamentData tournament)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        var info = GetTournamentInfo(tournament);
        if (info.IsComplete && info.ReadyTime <= _time.Time)
        {
            info.ResetRun();
        }

        if (ActiveTournament is { } active)
        {
            active.IsActive = false;
        }

        info.IsActive = true;
        _eventSender.SendEmptyEvent<PlayerStateChangedGameEvent>();
        _eventSender.SendEvent<TournamentStartedGameEvent>(e => e.Tournament = tournament);
        return true;
    }

    public void Dispose() => _subses.Dispose();

    protected override Task DoInitializeAsync() => UpdateTournaments();

    private TournamentInfo? FindInfo(TournamentData tournament) => _tournamentInfos.Find(i => i.Id.Guid == tournament.Guid);

    // The asset's name; a tournament's own Name is its title key.
    private static string AssetName(TournamentData tournament) => ((DataObject)tournament).Name;
}
