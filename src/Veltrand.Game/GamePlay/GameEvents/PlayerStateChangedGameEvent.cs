using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>A stored field of the player profile changed.</summary>
public sealed class PlayerStateChangedGameEvent : GameEvent
{
}
