using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>Fixed step (pausable), before the physics group: the road-plane wheel contact.</summary>
[UpdateInGroup(typeof(FixedStepSimulationSystemGroup))]
[UpdateAfter(typeof(CarControllerSystemGroup))]
[UpdateBefore(typeof(PhysicsSystemGroup))]
public sealed class WheelContactDetectionSystemGroup : CarComponentSystemGroup
{
}
