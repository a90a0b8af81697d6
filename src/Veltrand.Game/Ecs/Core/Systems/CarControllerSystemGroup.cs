using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>Fixed step (pausable): pedals and steering of the player's car and the bots, velocity commands.</summary>
[UpdateInGroup(typeof(FixedStepSimulationSystemGroup))]
[UpdateAfter(typeof(PreCarControllerSystemGroup))]
[UpdateAfter(typeof(CarInputSystemGroup))]
public sealed class CarControllerSystemGroup : CarComponentSystemGroup
{
}
