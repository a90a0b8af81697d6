using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The set of tournaments changed.</summary>
public sealed class TournamentSetChangedGameEvent : GameEvent
{
}
