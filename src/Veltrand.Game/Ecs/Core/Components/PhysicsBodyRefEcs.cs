using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The car body that receives the wheel's impulses.
/// </summary>
public struct PhysicsBodyRefEcs : IComponentData
{
    public Entity Value;
}
