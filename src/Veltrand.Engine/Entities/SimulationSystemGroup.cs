namespace Veltrand.Engine.Entities;

/// <summary>
/// The simulation phase: the fixed-step group first, then the per-frame systems, the variable-rate group,
/// the transform update and the late group. The shared end-of-simulation command buffer plays back at its end.
/// Systems without <see cref="UpdateInGroupAttribute"/> land here.
/// </summary>
[DisableAutoCreation]
public sealed class SimulationSystemGroup : ComponentSystemGroup
{
    protected override void OnUpdate()
    {
        UpdateMembers();
        World.EndSimulationCommandBuffer.Playback();
    }
}
