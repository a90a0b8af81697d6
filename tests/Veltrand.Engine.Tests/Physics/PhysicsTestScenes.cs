using System.Numerics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;

namespace Veltrand.Engine.Tests.Physics;

internal static class PhysicsTestScenes
{
    public const double Step = 1.0 / 60;

    public static World NewWorld(bool gravity = true)
    {
        var world = World.Create("physics", new WorldOptions { MaxEntities = 4096 });
        if (!gravity)
        {
            world.EntityManager.CreateSingleton(PhysicsStep.Default with { Gravity = Vector3.Zero });
        }

        return world;
    }

    public static PhysicsWorld PhysicsOf(World world) => world.GetExistingSystem<BuildPhysicsWorldSystem>().PhysicsWorld;

    /// <summary>A 40 m square ground slab whose top face is at y = 0.</summary>
    public static Entity Ground(World world, CollisionFilter? filter = null) =>
        PhysicsEntities.CreateStatic(world.EntityManager, Collider.Box(new Vector3(40, 1, 40), filter), new Vector3(0, -0.5f, 0));

    public static void RunSteps(World world, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            world.FixedStep.RunStep();
        }
    }
}
