using Veltrand.Engine.Entities;

namespace Veltrand.Engine.Physics;

/// <summary>
/// First stage of the physics group: brings the physics world up to date with the body entities (poses,
/// velocities, masses, colliders; new and removed bodies). Owns the <see cref="PhysicsWorld"/>; its singleton entity
/// appears with the first build, so systems that require it start in the first fixed step.
/// </summary>
[UpdateInGroup(typeof(PhysicsSystemGroup), OrderFirst = true)]
public sealed class BuildPhysicsWorldSystem : SystemBase
{
    public PhysicsWorld PhysicsWorld { get; private set; } = null!;

    private Entity _singleton;

    protected override void OnCreate() => PhysicsWorld = new PhysicsWorld(EntityManager, Group);

    protected override void OnUpdate()
    {
        if (!EntityManager.Exists(_singleton))
        {
            _singleton = EntityManager.CreateSingleton(new PhysicsWorldSingleton(PhysicsWorld));
        }

        PhysicsWorld.Build();
    }

    protected override void OnDestroy() => PhysicsWorld.Dispose();
}
