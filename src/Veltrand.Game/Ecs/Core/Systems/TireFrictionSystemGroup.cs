using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>Inside the car physics group (pausable): the tire models.</summary>
[UpdateInGroup(typeof(CarPhysicsSystemGroup))]
public sealed class TireFrictionSystemGroup : CarComponentSystemGroup
{
}
