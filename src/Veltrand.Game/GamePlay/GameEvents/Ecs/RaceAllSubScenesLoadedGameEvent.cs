using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents.Ecs;

/// <summary>The track's environment sub-scenes are loaded too.</summary>
public sealed class RaceAllSubScenesLoadedGameEvent : GameEvent
{
}
