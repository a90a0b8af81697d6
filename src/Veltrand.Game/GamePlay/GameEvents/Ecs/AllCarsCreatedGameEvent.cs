using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents.Ecs;

/// <summary>Every car of the race exists.</summary>
public sealed class AllCarsCreatedGameEvent : GameEvent
{
}
