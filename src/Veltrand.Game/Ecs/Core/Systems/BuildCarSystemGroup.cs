using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>Fixed step (pausable): spawning, building and one-shot set-up of cars.</summary>
[UpdateInGroup(typeof(FixedStepSimulationSystemGroup))]
[UpdateBefore(typeof(PhysicsSystemGroup))]
public sealed class BuildCarSystemGroup : CarComponentSystemGroup
{
}
