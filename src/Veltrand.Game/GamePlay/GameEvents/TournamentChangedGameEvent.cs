using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>A tournament's progress record changed (bought, opponents drawn); a save trigger.</summary>
public sealed class TournamentChangedGameEvent : GameEvent
{
    public TournamentInfo? TournamentInfo;
}
