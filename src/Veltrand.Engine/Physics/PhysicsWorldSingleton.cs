using Veltrand.Engine.Entities;

namespace Veltrand.Engine.Physics;

/// <summary>
/// The singleton through which systems reach the physics world of their ECS world. Require it for update in
/// systems that query or push bodies; the world it holds is valid between the build and the next build.
/// </summary>
public sealed class PhysicsWorldSingleton : IComponentData
{
    public PhysicsWorldSingleton(PhysicsWorld physicsWorld) => PhysicsWorld = physicsWorld;

    public PhysicsWorld PhysicsWorld { get; }
}
