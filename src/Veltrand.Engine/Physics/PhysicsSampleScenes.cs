using System.Numerics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;

namespace Veltrand.Engine.Physics;

/// <summary>Small body layouts shared by the physics test scene, the tests and the benchmarks.</summary>
public static class PhysicsSampleScenes
{
    /// <summary>A flat ground slab, 200 m square, top face at y = 0.</summary>
    public static Entity Ground(EntityManager entities) =>
        PhysicsEntities.CreateStatic(entities, Collider.Box(new Vector3(200, 1, 200)), new Vector3(0, -0.5f, 0));

    /// <summary>
    /// Cars' worth of entities on the ground: per car one dynamic box body (1.8 × 0.6 × 4.2 m, 1200 kg) and
    /// four wheel entities parented to it. Returns the car bodies.
    /// </summary>
    public static List<Entity> Cars(EntityManager entities, int count)
    {
        var cars = new List<Entity>(count);
        var body = Collider.Box(new Vector3(1.8f, 0.6f, 4.2f));
        var mass = PhysicsMass.CreateDynamic(body, 1200);
        for (var i = 0; i < count; i++)
        {
            var position = new Vector3(((i % 4) - 1.5f) * 4, 0.3f, ((i / 4) - 1) * 7);
            var car = PhysicsEntities.CreateDynamic(entities, body, mass, position);
            cars.Add(car);
            foreach (var offset in new[] { new Vector3(-0.8f, -0.2f, 1.4f), new Vector3(0.8f, -0.2f, 1.4f), new Vector3(-0.8f, -0.2f, -1.4f), new Vector3(0.8f, -0.2f, -1.4f) })
            {
                var wheel = entities.CreateEntity();
                entities.AddComponent(wheel, LocalTransform.FromPosition(offset));
                entities.AddComponent(wheel, new LocalToWorld(Matrix4x4.CreateTranslation(position + offset)));
                entities.AddComponent(wheel, new Parent(car));
            }
        }

        return cars;
    }

    /// <summary>
    /// A 30-degree slope (20 × 1 × 30 m, tilted about x) above the ground, and a stack of boxes falling onto it.
    /// Returns the boxes.
    /// </summary>
    public static List<Entity> FallingBoxesOnSlope(EntityManager entities, int boxes = 16)
    {
        Ground(entities);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 6);
        PhysicsEntities.CreateStatic(entities, Collider.Box(new Vector3(20, 1, 30), material: new PhysicsMaterial(0.4f)), new Vector3(0, 6, 0), tilt);
        var result = new List<Entity>(boxes);
        var cube = Collider.Box(Vector3.One, material: new PhysicsMaterial(0.6f, 0.1f));
        for (var i = 0; i < boxes; i++)
        {
            var position = new Vector3(((i % 4) - 1.5f) * 1.6f, 12 + (i / 4 * 1.5f), ((i / 4) - 1.5f) * 1.2f);
            result.Add(PhysicsEntities.CreateDynamic(entities, cube, 20, position, Quaternion.CreateFromYawPitchRoll(i * 0.37f, i * 0.11f, 0)));
        }

        return result;
    }
}
