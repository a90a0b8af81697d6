using Veltrand.Engine.Entities;

namespace Veltrand.Engine.Physics;

/// <summary>
/// The physics of one fixed step, in three stages: <see cref="BuildPhysicsWorldSystem"/> (entity poses,
/// velocities and masses into the physics world), <see cref="StepPhysicsWorldSystem"/> (the solver step) and
/// <see cref="ExportPhysicsWorldSystem"/> (poses and velocities back to the entities). Systems that act on the
/// step's physics world place themselves after the build and before the step. Disabling this group (the race
/// pause) leaves every body where it is.
/// </summary>
[UpdateInGroup(typeof(FixedStepSimulationSystemGroup))]
public sealed class PhysicsSystemGroup : ComponentSystemGroup
{
}
