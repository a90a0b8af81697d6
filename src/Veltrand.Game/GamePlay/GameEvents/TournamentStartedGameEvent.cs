/*
 * Points listeners to the entered tournament's data, which is null until a sender fills it.
 */
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>A tournament was entered.</summary>
public sealed class TournamentStartedGameEvent : GameEvent
{
    public TournamentData? Tournament;
}
