using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>Leaving the race has begun.</summary>
public sealed class LeavingRaceGameEvent : GameEvent
{
}
