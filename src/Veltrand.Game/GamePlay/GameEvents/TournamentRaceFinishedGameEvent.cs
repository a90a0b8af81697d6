using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>A race of a tournament was finished.</summary>
public sealed class TournamentRaceFinishedGameEvent : GameEvent
{
    public TournamentData? Tournament;

    public int RaceNumber;
}
