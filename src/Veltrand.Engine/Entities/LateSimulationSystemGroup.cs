namespace Veltrand.Engine.Entities;

/// <summary>The end of the simulation phase, after the transform update.</summary>
[UpdateInGroup(typeof(SimulationSystemGroup), OrderLast = true)]
public sealed class LateSimulationSystemGroup : ComponentSystemGroup
{
}
