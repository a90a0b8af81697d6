/*
 * Checks how a child entity gets its world position through a Parent link. Both tests build
 * entities with LocalTransform, LocalToWorld and Parent, run the systems with world.Update, then
 * read LocalToWorld back. A change to LocalTransform therefore shows only after an update or a
 * direct call to TransformSystem.Compute.
 */
using System.Numerics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;

namespace Veltrand.Engine.Tests.Entities;

public class TransformTests
{
    [Fact]
    public void AWheelUnderItsCarFollowsTheCarInTheTransformUpdate()
    {
        using var world = World.Create("transforms");
        var em = world.EntityManager;
        // Create the child first so that it is visited before its parent.
        var wheel = em.CreateEntity();
        var car = em.CreateEntity();
        em.AddComponent(car, LocalTransform.FromPositionRotation(new Vector3(10, 0, 5), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2)));
        em.AddComponent(car, new LocalToWorld());
        em.AddComponent(wheel, LocalTransform.FromPosition(new Vector3(0, -0.3f, 1.5f)));
        em.AddComponent(wheel, new LocalToWorld());
        em.AddComponent(wheel, new Parent(car));

        world.Update(1.0 / 60);
        // The quarter turn about Y takes the wheel's local +Z to world +X, so its offset (0, -0.3,
        // 1.5) becomes (1.5, -0.3, 0) before the car's position (10, 0, 5) is added.
        var expected = new Vector3(10 + 1.5f, -0.3f, 5);
        Assert.True(Vector3.Distance(expected, em.GetComponent<LocalToWorld>(wheel).Position) < 1e-5f);

        em.GetComponentRef<LocalTransform>(car).Position = new Vector3(0, 2, 0);
        world.Update(1.0 / 60);
        Assert.True(Vector3.Distance(new Vector3(1.5f, 1.7f, 0), em.GetComponent<LocalToWorld>(wheel).Position) < 1e-5f);
        // Only Position was written through the ref, so the turn is still there and the car's
        // local +X points along -Z.
        Assert.True(Vector3.Distance(-Vector3.UnitZ, em.GetComponent<LocalToWorld>(car).Right) < 1e-5f);

        // Mid-frame, on request: the wheel and its car at once, before the next transform update.
        em.GetComponentRef<LocalTransform>(car).Position = new Vector3(0, 4, 0);
        world.GetExistingSystem<TransformSystem>().Compute(wheel);
        Assert.True(Vector3.Distance(new Vector3(1.5f, 3.7f, 0), em.GetComponent<LocalToWorld>(wheel).Position) < 1e-5f);
    }

    [Fact]
    public void AParentCycleOrADeadParentDoesNotHangOrThrow()
    {
        using var world = World.Create("transforms");
        var em = world.EntityManager;
        var a = em.CreateEntity();
        var b = em.CreateEntity();
        var orphan = em.CreateEntity();
        var gone = em.CreateEntity();
        em.DestroyEntity(gone);
        // The pairs make a cycle of two entities and a child whose parent was destroyed before the
        // link was made.
        foreach (var (e, parent) in new[] { (a, b), (b, a), (orphan, gone) })
        {
            em.AddComponent(e, LocalTransform.FromPosition(Vector3.One));
            em.AddComponent(e, new LocalToWorld());
            em.AddComponent(e, new Parent(parent));
        }

        world.Update(1.0 / 60);
        // With its parent gone, orphan is placed like a root, so its local (1, 1, 1) is also its
        // world position. For the cycle the test asks only that Update returns.
        Assert.Equal(Vector3.One, em.GetComponent<LocalToWorld>(orphan).Position);
    }
}
