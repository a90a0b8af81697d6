using Veltrand.Engine.Entities;

namespace Veltrand.Engine.Physics;

/// <summary>Third stage of the physics group: poses and velocities of moving bodies back to their entities.</summary>
[UpdateInGroup(typeof(PhysicsSystemGroup))]
[UpdateAfter(typeof(StepPhysicsWorldSystem))]
public sealed class ExportPhysicsWorldSystem : SystemBase
{
    private PhysicsWorld _physics = null!;

    protected override void OnCreate() => _physics = World.GetExistingSystem<BuildPhysicsWorldSystem>().PhysicsWorld;

    protected override void OnUpdate() => _physics.Export();
}
