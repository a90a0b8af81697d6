using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>Once per frame (pausable), after the fixed step and before the transform update: car state to the scene side.</summary>
[UpdateInGroup(typeof(SimulationSystemGroup))]
[UpdateAfter(typeof(FixedStepSimulationSystemGroup))]
[UpdateBefore(typeof(TransformSystemGroup))]
public sealed class CarPresentationSystemGroup : CarComponentSystemGroup
{
}
