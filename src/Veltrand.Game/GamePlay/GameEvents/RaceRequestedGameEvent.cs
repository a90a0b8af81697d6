using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>A race was entered.</summary>
public sealed class RaceRequestedGameEvent : GameEvent
{
}
