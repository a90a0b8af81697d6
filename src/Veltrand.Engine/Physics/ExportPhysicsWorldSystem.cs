using Veltrand.Engine.Entities;

namespace Veltrand.Engine.Physics;

/// <summary>Third stage of the physics group: poses and velocities back to the body entities.</summary>
[UpdateInGroup(typeof(PhysicsSystemGroup))]
[UpdateAfter(typeof(StepPhysicsWorldSystem))]
public sealed class ExportPhysicsWorldSystem : SystemBase
{
    protected override void OnUpdate()
    {
    }
}
