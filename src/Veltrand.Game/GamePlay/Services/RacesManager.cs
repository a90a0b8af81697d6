using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.Services;

/// <summary>
/// The meta-side owner of the current race. So far it holds what the race session reads when it draws the
/// bots: the tournament of the race, or the quick-race entries the player could enter when the race was
/// entered; and the race being loaded or driven, whose mood dresses the cars. Main thread only.
/// </summary>
public class RacesManager
{
    /// <summary>The race being loaded or driven (track and mood); null before the first load and after leaving.</summary>
    public RaceData? CurrentRace { get; private set; }

    /// <summary>The tournament of the race being run; null in a quick race. Kept after leaving.</summary>
    public TournamentData? CurrentTournament { get; private set; }

    /// <summary>The quick-race entries that were enterable when the last quick race was chosen; kept after leaving.</summary>
    public IReadOnlyList<FastRaceData> CurrentFastRaces { get; private set; } = [];

    /// <summary>The race is a stage of <paramref name="tournament"/>.</summary>
    public void SetTournamentRace(TournamentData tournament)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        CurrentTournament = tournament;
    }

    /// <summary>The race is a quick race drawn among the races of <paramref name="enterable"/>.</summary>
    public void SetFastRace(IReadOnlyList<FastRaceData> enterable)
    {
        ArgumentNullException.ThrowIfNull(enterable);
        CurrentFastRaces = [.. enterable];
        CurrentTournament = null;
    }

    /// <summary>The load of <paramref name="race"/> starts: it is the current race from now on.</summary>
    public void StartLoadingRace(RaceData race)
    {
        ArgumentNullException.ThrowIfNull(race);
        CurrentRace = race;
    }

    /// <summary>The race is left: none is current.</summary>
    public void LeaveRace() => CurrentRace = null;
}
