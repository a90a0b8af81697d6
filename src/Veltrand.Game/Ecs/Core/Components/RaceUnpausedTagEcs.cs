using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Singleton tag present exactly while the race runs unpaused; the car groups require it. Created and destroyed
/// only by RacePauseSystem.
/// </summary>
public struct RaceUnpausedTagEcs : IComponentData
{
}
