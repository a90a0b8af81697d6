using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.Services;

/// <summary>
/// The meta-side owner of the current race. So far it holds what the race session reads when it draws the
/// bots: the tournament of the race, or the quick-race entries the player could enter when the race was
/// entered. Main thread only.
/// </summary>
public class RacesManager
{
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
}
