using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents.Ecs;

/// <summary>The track's basic sub-scene group is loaded.</summary>
public sealed class RaceBasicSubScenesLoadedGameEvent : GameEvent
{
}
