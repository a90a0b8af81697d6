using Veltrand.Engine.Entities;

namespace Veltrand.Engine.Physics;

/// <summary>
/// Second stage of the physics group: Jitter2's step, single-threaded: collision pairs, contacts (the contact
/// hooks run here, before the solver), solver and integration; then the step's collision events.
/// </summary>
[UpdateInGroup(typeof(PhysicsSystemGroup))]
[UpdateAfter(typeof(BuildPhysicsWorldSystem))]
public sealed class StepPhysicsWorldSystem : SystemBase
{
    private PhysicsWorld _physics = null!;

    protected override void OnCreate() => _physics = World.GetExistingSystem<BuildPhysicsWorldSystem>().PhysicsWorld;

    protected override void OnUpdate() => _physics.Step(Time.DeltaTime);
}
