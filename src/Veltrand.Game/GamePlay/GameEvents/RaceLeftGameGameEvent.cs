using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The race scene was left.</summary>
public sealed class RaceLeftGameGameEvent : GameEvent
{
}
