using System.Numerics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using static Veltrand.Engine.Tests.Physics.PhysicsTestScenes;

namespace Veltrand.Engine.Tests.Physics;

/// <summary>
/// Queries about one body: the sweep of its own collider that reports every hit, a ray against it alone, and the
/// point velocity, effective mass and impulse worked out on its components after the step.
/// </summary>
public sealed class BodyQueryTests
{
    private const uint Walls = 1u << 2;
    private const uint Other = 1u << 3;

    [Fact]
    public void A_swept_box_reports_every_collider_on_its_way_under_its_filter_but_not_itself()
    {
        using var world = NewWorld(gravity: false);
        var em = world.EntityManager;

        // A 2 × 1 × 4 box whose origin is 1 m behind its centre, turned a quarter about y: it points along +x.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var collider = Collider.Box(new Vector3(2, 1, 4), new Vector3(0, 0, 1), Quaternion.Identity, new CollisionFilter(1, Walls));
        var car = PhysicsEntities.CreateDynamic(em, collider, 100, Vector3.Zero, turn);
        var near = PhysicsEntities.CreateStatic(em, Collider.Box(new Vector3(1, 3, 6), new CollisionFilter(Walls, uint.MaxValue)), new Vector3(6.5f, 0, 0));
        var far = PhysicsEntities.CreateStatic(em, Collider.Box(new Vector3(1, 3, 6), new CollisionFilter(Walls, uint.MaxValue)), new Vector3(9.5f, 0, 0));
        PhysicsEntities.CreateStatic(em, Collider.Box(new Vector3(1, 3, 6), new CollisionFilter(Other, uint.MaxValue)), new Vector3(4.5f, 0, 0));
        RunSteps(world, 1);
        var physics = PhysicsOf(world);

        var hits = new List<RaycastHit> { default };
        var body = physics.GetBodyIndex(car);
        var added = physics.CastBodyCollider(body, Vector3.Zero, new Vector3(10, 0, 0), turn, hits);

        // The box's front is at x = 3: the near wall's face at 6 is 3 m on, the far one's at 9 is 6 m on.
        Assert.Equal(2, added);
        Assert.Equal(3, hits.Count);
        var byEntity = hits.Skip(1).OrderBy(h => h.Fraction).ToList();
        Assert.Equal([near, far], byEntity.Select(h => h.Entity));
        Assert.Equal(0.3f, byEntity[0].Fraction, 3);
        Assert.Equal(0.6f, byEntity[1].Fraction, 3);
        Assert.All(byEntity, h => Assert.True(Vector3.Distance(-Vector3.UnitX, h.SurfaceNormal) < 1e-3f, h.SurfaceNormal.ToString()));
        Assert.Equal(6f, byEntity[0].Position.X, 3);
        Assert.Equal(0, physics.CastBodyCollider(body, Vector3.Zero, new Vector3(-10, 0, 0), turn, hits));

        // A skipped collider is left out; the rest are met as before.
        hits.Clear();
        Assert.Equal(1, physics.CastBodyCollider(body, Vector3.Zero, new Vector3(10, 0, 0), turn, hits, e => e == near));
        Assert.Equal(far, hits[0].Entity);
        Assert.Equal(0.6f, hits[0].Fraction, 3);
    }

    /// <summary>
    /// A 2 m box centred at x = <paramref name="startX"/> swept by a wall mesh in the plane x = 3 (two triangles,
    /// 20 m long, 4 m high): it meets the wall where its way reaches a triangle, from either side, and nowhere else.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0, 0f)] // along the wall, 2 m off it
    [InlineData(0f, 4f, 0f, 1, 0.5f)] // straight at it
    [InlineData(0f, 2f, 0f, 1, 1f)] // ends touching it
    [InlineData(0f, 1.99f, 0f, 0, 0f)] // stops 1 cm short
    [InlineData(2.5f, 0f, 10f, 1, 0f)] // through it from the start, along it
    [InlineData(5f, -4f, 0f, 1, 0.25f)] // from behind it, back at it
    [InlineData(0f, 4f, 30f, 0, 0f)] // across its plane beyond its end
    public void A_swept_box_meets_a_mesh_wall_only_where_its_way_reaches_a_triangle(float startX, float moveX, float moveZ, int expected, float fraction)
    {
        using var world = NewWorld(gravity: false);
        var em = world.EntityManager;
        var wall = Collider.Mesh(
            [new Vector3(3, -2, -10), new Vector3(3, 2, -10), new Vector3(3, 2, 10), new Vector3(3, -2, 10)],
            [0, 1, 2, 0, 2, 3],
            new CollisionFilter(Walls, uint.MaxValue));
        PhysicsEntities.CreateStatic(em, wall, Vector3.Zero);
        var box = PhysicsEntities.CreateDynamic(em, Collider.Box(new Vector3(2, 1, 2), new CollisionFilter(1, Walls)), 10, new Vector3(startX, 0, 0));
        RunSteps(world, 1);
        var physics = PhysicsOf(world);

        var hits = new List<RaycastHit>();
        var start = new Vector3(startX, 0, 0);
        Assert.Equal(expected, physics.CastBodyCollider(physics.GetBodyIndex(box), start, start + new Vector3(moveX, 0, moveZ), Quaternion.Identity, hits) > 0 ? 1 : 0);
        if (expected > 0)
        {
            Assert.Equal(fraction, hits.Min(h => h.Fraction), 2);
        }
    }

    [Fact]
    public void A_collider_the_body_overlaps_at_the_start_is_met_at_fraction_0_with_the_normal_that_parts_them()
    {
        using var world = NewWorld(gravity: false);
        var em = world.EntityManager;
        Ground(world);

        // 5 cm into the ground.
        var box = PhysicsEntities.CreateDynamic(em, Collider.Box(new Vector3(2, 1, 2)), 10, new Vector3(0, 0.45f, 0));
        RunSteps(world, 1);
        var physics = PhysicsOf(world);
        em.GetComponentRef<LocalTransform>(box).Position = new Vector3(0, 0.45f, 0);
        physics.Build();

        var hits = new List<RaycastHit>();
        Assert.Equal(1, physics.CastBodyCollider(physics.GetBodyIndex(box), new Vector3(0, 0.45f, 0), new Vector3(3, 0.45f, 0), Quaternion.Identity, hits));
        Assert.Equal(0f, hits[0].Fraction);
        Assert.True(hits[0].SurfaceNormal.Y > 0.99f, hits[0].SurfaceNormal.ToString());
    }

    [Fact]
    public void A_ray_against_one_body_meets_only_that_body_where_its_pose_puts_it()
    {
        using var world = NewWorld(gravity: false);
        var em = world.EntityManager;
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        var front = PhysicsEntities.CreateStatic(em, Collider.Box(Vector3.One, new CollisionFilter(Walls, uint.MaxValue)), new Vector3(0, 0, 0));
        var back = PhysicsEntities.CreateDynamic(em, Collider.Box(new Vector3(4, 1, 4), new Vector3(0, -1, 0), Quaternion.Identity, new CollisionFilter(Walls, uint.MaxValue)), 5, new Vector3(0, 0, 0), tilt);
        em.GetComponentRef<LocalTransform>(back).Position = new Vector3(0, -2, 0);
        em.GetComponentRef<LocalTransform>(front).Position = new Vector3(0, 2, 0);
        RunSteps(world, 1);
        var physics = PhysicsOf(world);

        // Down through the front body at y 2 onto the back body's tilted box, whose centre is 1 m below its origin.
        var down = new RaycastInput(new Vector3(0, 5, 0), new Vector3(0, -8, 0), CollisionFilter.Default);
        var pose = em.GetComponent<LocalTransform>(back);
        var centre = pose.Position + Vector3.Transform(new Vector3(0, -1, 0), pose.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, pose.Rotation);
        Assert.True(physics.CastRay(physics.GetBodyIndex(back), down, out var hit));
        Assert.Equal(back, hit.Entity);
        Assert.True(Vector3.Distance(up, hit.SurfaceNormal) < 1e-3f, hit.SurfaceNormal.ToString());
        Assert.Equal(0.5f, Vector3.Dot(hit.Position - centre, up), 3);
        Assert.Equal((5 - hit.Position.Y) / 13, hit.Fraction, 4);

        Assert.True(physics.CastRay(physics.GetBodyIndex(front), down, out hit));
        Assert.Equal(2.5f, hit.Position.Y, 3);
        Assert.False(physics.CastRay(physics.GetBodyIndex(back), down with { Filter = new CollisionFilter(uint.MaxValue, Other) }, out _));
        Assert.False(physics.CastRay(physics.GetBodyIndex(back), new RaycastInput(new Vector3(10, 5, 0), new Vector3(10, -8, 0), CollisionFilter.Default), out _));
        Assert.False(physics.CastRay(physics.GetBodyIndex(back), new RaycastInput(new Vector3(0, 5, 0), new Vector3(0, 3, 0), CollisionFilter.Default), out _));
    }

    [Fact]
    public void Point_velocity_effective_mass_and_impulse_on_the_components_agree_with_the_step_world()
    {
        using var world = NewWorld(gravity: false);
        var em = world.EntityManager;

        // An offset centre of mass and principal axes turned against the body's frame, in a turned body.
        var cube = Collider.Box(Vector3.One);
        var compound = Collider.Compound([new ColliderChild(cube, new Vector3(1.2f, 1, 0.3f), Quaternion.Identity), new ColliderChild(Collider.Box(new Vector3(0.5f, 0.5f, 2)), new Vector3(-1, -0.4f, 0), Quaternion.Identity)]);
        var mass = PhysicsMass.CreateDynamic(compound, 40);
        var rotation = Quaternion.CreateFromYawPitchRoll(0.4f, -0.2f, 0.7f);
        var position = new Vector3(3, 1, -2);
        var body = PhysicsEntities.CreateDynamic(em, compound, mass, position, rotation);
        var velocity = new PhysicsVelocity { Linear = new Vector3(1, -2, 0.5f), Angular = new Vector3(0.3f, -1.1f, 2) };
        em.SetComponent(body, velocity);
        var physics = PhysicsOf(world);
        physics.Build();
        var index = physics.GetBodyIndex(body);

        var point = new Vector3(4, 2.5f, -1);
        var direction = new Vector3(0.2f, -1, 0.4f);
        Assert.True(Vector3.Distance(physics.GetLinearVelocity(index, point), velocity.GetLinearVelocity(mass, position, rotation, point)) < 1e-4f);
        Assert.Equal(physics.GetEffectiveMass(index, point, direction), mass.GetEffectiveMass(position, rotation, point, direction), 3);

        var impulse = new Vector3(-30, 12, 7);
        physics.ApplyImpulse(index, impulse, point);
        velocity.ApplyImpulse(mass, position, rotation, impulse, point);
        Assert.True(Vector3.Distance(physics.GetLinearVelocity(index), velocity.Linear) < 1e-4f);
        Assert.True(Vector3.Distance(physics.GetAngularVelocity(index), mass.AngularToWorld(velocity.Angular, rotation)) < 1e-4f);

        // Along the effective mass's direction, the impulse m_eff·Δ changes the point's speed by exactly Δ.
        var unit = Vector3.Normalize(direction);
        var before = Vector3.Dot(velocity.GetLinearVelocity(mass, position, rotation, point), unit);
        velocity.ApplyImpulse(mass, position, rotation, unit * (mass.GetEffectiveMass(position, rotation, point, direction) * 0.75f), point);
        Assert.Equal(before + 0.75f, Vector3.Dot(velocity.GetLinearVelocity(mass, position, rotation, point), unit), 4);
    }

    [Fact]
    public void A_body_without_inverse_mass_takes_no_impulse_and_meets_no_effective_mass()
    {
        var kinematic = PhysicsMass.CreateKinematic(new Vector3(0, 1, 0));
        var velocity = new PhysicsVelocity { Linear = Vector3.UnitX };
        velocity.ApplyImpulse(kinematic, Vector3.Zero, Quaternion.Identity, new Vector3(0, 100, 0), new Vector3(1, 0, 0));
        Assert.Equal(Vector3.UnitX, velocity.Linear);
        Assert.Equal(Vector3.Zero, velocity.Angular);
        Assert.Equal(0f, kinematic.GetEffectiveMass(Vector3.Zero, Quaternion.Identity, Vector3.One, Vector3.UnitY));
        Assert.Equal(0f, PhysicsMass.CreateDynamic(5, Vector3.One, Vector3.Zero).GetEffectiveMass(Vector3.Zero, Quaternion.Identity, Vector3.One, Vector3.Zero));
    }
}
