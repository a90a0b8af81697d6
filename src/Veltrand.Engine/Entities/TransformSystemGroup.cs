namespace Veltrand.Engine.Entities;

/// <summary>The transform update of the simulation phase: world transforms from local ones and parents.</summary>
[UpdateInGroup(typeof(SimulationSystemGroup))]
[UpdateAfter(typeof(VariableRateSimulationSystemGroup))]
public sealed class TransformSystemGroup : ComponentSystemGroup
{
}
