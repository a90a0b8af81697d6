using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.Engine.Diagnostics;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.SaveSystem;

namespace Veltrand.GamePlay;

/// <summary>
/// The player's progress in one tournament: stage records, points per stage, drawn opponents, purchase, win and
/// cool-down. Part of the save under "tournaments"; changed only by the tournament manager and the screens.
/// </summary>
public sealed partial class TournamentInfo : IStoredCallbacks
{
    [Stored]
    private bool _isComplete;

    // Older saves kept the whole chosen car here; only its model is carried over.
    [Stored]
    [FormerlyStoredAs("CurrentCar")]
    private RovakDesc? _currentCar;

    [Stored]
    private List<FastRaceInfo> _raceInfos = [];

    /// <summary>The car the player chose for this tournament; cleared when its opponents are drawn.</summary>
    public DataId<CarData> CurrentCarId;

    /// <summary>The player's active tournament; at most one record is.</summary>
    public bool IsActive;

    /// <summary>The player's points per stage, at the stage's position.</summary>
    public List<int> PointsPerRace = [];

    public DataId<TournamentData> Id;

    /// <summary>1-based standing of the player among the drawn opponents, by points (ahead on ties).</summary>
    public int Place;

    public bool IsWon;

    public bool IsBought;

    /// <summary>The drawn opponents, in draw order.</summary>
    public List<RacerStats> Racers = [];

    /// <summary>When a completed tournament may be raced again; the epoch until completed.</summary>
    public MetaTime ReadyTime;

    public bool IsComplete
    {
        get => _isComplete;
        set => _isComplete = value;
    }

    /// <summary>The stage records, in the order they were made.</summary>
    public IReadOnlyList<FastRaceInfo> RaceInfos => _raceInfos;

    /// <summary>Prepared once a stage record exists.</summary>
    public bool IsPrepared => _raceInfos.Count > 0;

    public int TotalPoints => PointsPerRace.Sum();

    private TournamentData? Tournament => Id.Asset;

    // The asset's name: the tournament's own Name is its title key.
    private string TournamentName => Tournament is DataObject tournament ? tournament.Name : Id.Id;

    /// <summary>How many stages have been won.</summary>
    public int GetProgress() => _raceInfos.Count(r => r.Completed);

    public bool IsReadyToComplete() => !IsComplete && GetProgress() >= (Tournament?.FastRaces.Count ?? 0);

    public RacerStats? GetStatsByRacer(DataId<RacerPersonData> racer) => Racers.Find(r => r.Id == racer);

    /// <summary>The record of stage <paramref name="race"/>, made and appended when missing and asked for.</summary>
    /// <exception cref="ArgumentException"><paramref name="race"/> is not one of the tournament's stages.</exception>
    public FastRaceInfo? GetFastRaceInfo(FastRaceData race, bool createIfMissing)
    {
        ArgumentNullException.ThrowIfNull(race);
        if (StageIndex(race) < 0)
        {
            throw new ArgumentException($"Fast race is not part of the tournament: tournament={TournamentName}, race={race.Name}", nameof(race));
        }

        var info = _raceInfos.Find(r => r.RaceId.Guid == race.Guid);
        if (info == null && createIfMissing)
        {
            info = new FastRaceInfo { RaceId = race };
            _raceInfos.Add(info);
        }

        return info;
    }

    public FastRaceInfo? GetNotCompletedRace() => _raceInfos.Find(r => !r.Completed);

    public FastRaceInfo? GetLastCompletedRace() => _raceInfos.FindLast(r => r.Completed);

    /// <summary>The stage after the last completed one: the first stage when none is; null after the last.</summary>
    public FastRaceData? GetNextRace()
    {
        var stages = Tournament?.FastRaces ?? [];
        if (GetLastCompletedRace() is not { } last)
        {
            return stages.Count > 0 ? stages[0].Asset : null;
        }

        if (stages.Count == 0)
        {
            Log.Error("[tourninfo] Empty tournament: tournament=" + TournamentName);
            return null;
        }

        var i = stages.FindIndex(s => s.Guid == last.RaceId.Guid);
        if (i < 0)
        {
            Log.Error($"[tourninfo] Last completed race is npt part of tournament: tournament={TournamentName}, race={last.RaceId.Asset?.Name ?? last.RaceId.Id}");
            return stages[0].Asset;
        }

        return i + 1 < stages.Count ? stages[i + 1].Asset : null;
    }

    /// <summary>Starts a new run of a completed tournament: stages, points and opponents go; the win and the purchase stay.</summary>
    public void ResetRun()
    {
        _isComplete = false;
        _raceInfos.Clear();
        PointsPerRace.Clear();
        Racers.Clear();
        Place = 0;
        ReadyTime = default;
    }

    internal int StageIndex(FastRaceData race) => Tournament?.FastRaces.FindIndex(s => s.Guid == race.Guid) ?? -1;

    void IStoredCallbacks.OnBeforeWrite()
    {
    }

    void IStoredCallbacks.OnAfterRead()
    {
        if (CurrentCarId.IsNull && _currentCar is { CarId.IsNull: false } legacy)
        {
            CurrentCarId = legacy.CarId;
        }

        _currentCar = null;
    }
}
