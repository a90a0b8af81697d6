using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>A race started, for analytics: the player's car and what is being raced.</summary>
public sealed class RaceStartedAnalyticsGameEvent : GameEvent
{
    /// <summary>Null when no state of the player's car has arrived yet.</summary>
    public RovakDesc? Car;

    public RaceData? Race;

    public FastRaceData? FastRace;

    /// <summary>Null for a quick race.</summary>
    public TournamentData? Tournament;
}
