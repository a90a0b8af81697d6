using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>Fixed step (pausable), before the physics group: engine, brakes, steering, nitro, drift counting.</summary>
[UpdateInGroup(typeof(FixedStepSimulationSystemGroup))]
[UpdateAfter(typeof(WheelContactDetectionSystemGroup))]
[UpdateBefore(typeof(PhysicsSystemGroup))]
public sealed class CarMechanicsSystemGroup : CarComponentSystemGroup
{
}
