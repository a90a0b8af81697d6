using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The player passed a quarter, half or three quarters of the track.</summary>
public sealed class RaceCheckpointClearedEvent : GameEvent
{
    public RovakDesc? Car;

    public RaceData? Race;

    public FastRaceData? FastRace;

    public TournamentData? Tournament;

    /// <summary>"25%", "50%" or "75%".</summary>
    public string Checkpoint = string.Empty;

    /// <summary>Wall-clock time since the race started, pauses included.</summary>
    public TimeSpan Duration;
}
