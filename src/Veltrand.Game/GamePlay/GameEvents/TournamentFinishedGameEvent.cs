/*
 * Pairs the completed tournament's data with a place number; a new event holds null and 0.
 */
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>A tournament was completed.</summary>
public sealed class TournamentFinishedGameEvent : GameEvent
{
    public TournamentData? Tournament;

    public int TournamentPlace;
}
