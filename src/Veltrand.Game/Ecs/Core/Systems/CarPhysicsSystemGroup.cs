using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>Inside the physics group (pausable), between building the step's physics world and simulating it: the wheel and tire chain.</summary>
[UpdateInGroup(typeof(PhysicsSystemGroup))]
[UpdateAfter(typeof(BuildPhysicsWorldSystem))]
[UpdateBefore(typeof(StepPhysicsWorldSystem))]
public sealed class CarPhysicsSystemGroup : CarComponentSystemGroup
{
}
