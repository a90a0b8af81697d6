using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>Fixed step (pausable): the player's input into the input singletons.</summary>
[UpdateInGroup(typeof(FixedStepSimulationSystemGroup))]
[UpdateAfter(typeof(BuildCarSystemGroup))]
public sealed class CarInputSystemGroup : CarComponentSystemGroup
{
}
