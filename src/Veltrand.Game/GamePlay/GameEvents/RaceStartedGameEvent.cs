using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The race state was entered.</summary>
public sealed class RaceStartedGameEvent : GameEvent
{
}
