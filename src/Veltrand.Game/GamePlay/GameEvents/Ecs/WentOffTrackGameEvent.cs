using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents.Ecs;

/// <summary>The player's car stopped or drove the wrong way.</summary>
public sealed class WentOffTrackGameEvent : GameEvent
{
}
