using Veltrand.Engine.Entities;

namespace Veltrand.Engine.Physics;

/// <summary>Second stage of the physics group: contacts, the contact hook, the solver and integration.</summary>
[UpdateInGroup(typeof(PhysicsSystemGroup))]
[UpdateAfter(typeof(BuildPhysicsWorldSystem))]
public sealed class StepPhysicsWorldSystem : SystemBase
{
    protected override void OnUpdate()
    {
    }
}
