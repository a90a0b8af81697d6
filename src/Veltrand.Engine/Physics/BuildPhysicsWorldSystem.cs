using Veltrand.Engine.Entities;

namespace Veltrand.Engine.Physics;

/// <summary>First stage of the physics group: brings the physics world up to date with the body entities.</summary>
[UpdateInGroup(typeof(PhysicsSystemGroup), OrderFirst = true)]
public sealed class BuildPhysicsWorldSystem : SystemBase
{
    protected override void OnUpdate()
    {
    }
}
