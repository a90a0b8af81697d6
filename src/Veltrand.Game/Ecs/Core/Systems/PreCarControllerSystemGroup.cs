using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>Fixed step (pausable): road binding, race rules and bot targets, before the controllers.</summary>
[UpdateInGroup(typeof(FixedStepSimulationSystemGroup))]
[UpdateAfter(typeof(CarInputSystemGroup))]
public sealed class PreCarControllerSystemGroup : CarComponentSystemGroup
{
}
