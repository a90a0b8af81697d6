using System.Numerics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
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

    /// <summary>
    /// The poses, as bytes, of twelve mixed bodies after 600 steps on a tilted slab; with <paramref name="warmUp"/>
    /// the world first held a heap of other bodies that were then destroyed, and then stood empty for
    /// <paramref name="emptySteps"/> more steps.
    /// </summary>
    public static byte[] SettledPoses(bool warmUp, int emptySteps = 0)
    {
        using var world = NewWorld();
        var em = world.EntityManager;
        if (warmUp)
        {
            var others = Enumerable.Range(0, 120)
                .Select(i => PhysicsEntities.CreateDynamic(em, Collider.Sphere(0.5f), 1, new Vector3(i % 5, 1 + (i / 25), (i / 5 % 5) + 40)))
                .ToList();
            RunSteps(world, 30);
            others.ForEach(em.DestroyEntity);
            RunSteps(world, 1 + emptySteps);
        }

        PhysicsEntities.CreateStatic(em, Collider.Box(new Vector3(40, 1, 40)), new Vector3(0, -0.5f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f));
        var bodies = Enumerable.Range(0, 12)
            .Select(i => PhysicsEntities.CreateDynamic(em, (i % 3) switch
            {
                0 => Collider.Box(new Vector3(1, 0.5f, 2)),
                1 => Collider.Sphere(0.4f),
                _ => Collider.Capsule(0.3f, 0.8f),
            }, 5 + i, new Vector3((i % 4) - 1.5f, 1 + (i * 0.7f), (i / 4) - 1f), Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.1f, 0)))
            .ToList();
        RunSteps(world, 600);
        return [.. bodies.Select(em.GetComponent<LocalTransform>).SelectMany(pose =>
            new[] { pose.Position.X, pose.Position.Y, pose.Position.Z, pose.Rotation.X, pose.Rotation.Y, pose.Rotation.Z, pose.Rotation.W }
                .SelectMany(BitConverter.GetBytes))];
    }

    public static void RunSteps(World world, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            world.FixedStep.RunStep();
        }
    }
}
