/*
 * Checks the physics systems by building small worlds, stepping them at a fixed 1/60 s and
 * comparing poses, velocities and query results with values worked out by hand. Components on
 * entities are the input and the output: a test writes them, RunSteps carries them through the
 * simulation, and the results are read back from LocalTransform and PhysicsVelocity. Tests that
 * query the PhysicsWorld directly first run a step or call Build, because body indices and
 * colliders come from the entities as they stood then. Most formula tests switch gravity off, so
 * that no other force disturbs the numbers. The determinism tests compare raw bytes from
 * SettledPoses, where a single differing bit fails.
 */
using System.Numerics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using static Veltrand.Engine.Tests.Physics.PhysicsTestScenes;

namespace Veltrand.Engine.Tests.Physics;

public class PhysicsWorldTests
{
    /// <summary>
    /// The box has a half height of 0.5 and the slab's top is at y = 0, so the centre should rest
    /// at 0.5. It starts 1.5 m above that and has 300 steps, or 5 s, to fall and come to rest.
    /// </summary>
    [Fact]
    public void ABoxSettlesOnTheGroundWithinOneCentimetreOfItsRestHeight()
    {
        using var world = NewWorld();
        Ground(world);
        var box = PhysicsEntities.CreateDynamic(world.EntityManager, Collider.Box(Vector3.One), 10, new Vector3(0, 2, 0));
        RunSteps(world, 300);

        var pose = world.EntityManager.GetComponent<LocalTransform>(box);
        // The solver lets resting contacts sink by up to 1 cm; allow a float's rounding on top.
        Assert.InRange(pose.Position.Y, 0.49f - 1e-6f, 0.51f);
        // The right height alone could also be a box passing through it, so the speed must have
        // died away too.
        Assert.True(world.EntityManager.GetComponent<PhysicsVelocity>(box).Linear.Length() < 0.05f);
        // Exact equality: the world matrix must be derived from the pose within the same step, not
        // lag one step behind it.
        Assert.Equal(pose.Position, world.EntityManager.GetComponent<LocalToWorld>(box).Position);
    }

    /// <summary>
    /// Zero means no fall, one the ordinary fall, and two twice the speed. The plain sphere beside
    /// the scaled one shows that the factor stays with its own body.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void AGravityFactorScalesTheFallOfItsBodyAlone(float factor)
    {
        using var world = NewWorld();
        var em = world.EntityManager;
        var scaled = PhysicsEntities.CreateDynamic(em, Collider.Sphere(0.5f), 3, new Vector3(0, 100, 0));
        // Five metres apart with radii of 0.5, the two spheres cannot touch, and there is no
        // ground to stop either of them.
        var plain = PhysicsEntities.CreateDynamic(em, Collider.Sphere(0.5f), 3, new Vector3(5, 100, 0));
        em.AddComponent(scaled, new PhysicsGravityFactor { Value = factor });
        RunSteps(world, 2);
        // Keeps the speed reached after two steps, so that the difference taken later covers
        // exactly 60 steps: 60 × 9.81 / 60 = 9.81 m/s.
        var fall = em.GetComponent<PhysicsVelocity>(plain).Linear.Y;
        RunSteps(world, 60);

        // A second of gravity on top of what the first steps gave.
        fall = em.GetComponent<PhysicsVelocity>(plain).Linear.Y - fall;
        Assert.Equal(-9.81f, fall, 3);
        // Compares the total speeds since the start, not the difference, so the factor must have
        // applied from the first step on.
        Assert.Equal(factor * em.GetComponent<PhysicsVelocity>(plain).Linear.Y, em.GetComponent<PhysicsVelocity>(scaled).Linear.Y, 3);
    }

    /// <summary>
    /// Damping multiplies: after two steps 10 becomes 9 and then 8.1, and 5 becomes 4 and then 3.2.
    /// A loss taken from the starting value would give 8 and 3 instead.
    /// </summary>
    [Fact]
    public void DampingTakesItsFractionOfTheVelocityEachStep()
    {
        using var world = NewWorld(gravity: false);
        var em = world.EntityManager;
        var body = PhysicsEntities.CreateDynamic(em, Collider.Sphere(0.5f), 3, Vector3.Zero);
        em.AddComponent(body, new PhysicsDamping { Linear = 0.1f, Angular = 0.2f });
        RunSteps(world, 1);
        // The velocity is set after a first step, so exactly the two steps that follow can damp
        // it.
        em.SetComponent(body, new PhysicsVelocity { Linear = new Vector3(10, 0, 0), Angular = new Vector3(0, 5, 0) });
        RunSteps(world, 2);
        var velocity = em.GetComponent<PhysicsVelocity>(body);
        Assert.Equal(10 * 0.9f * 0.9f, velocity.Linear.X, 3);
        Assert.Equal(5 * 0.8f * 0.8f, velocity.Angular.Length(), 3);
    }

    /// <summary>
    /// A body put to sleep after a long rest would ignore a velocity written straight into its
    /// component. Ten seconds at rest give it ample time to fall asleep if it could.
    /// </summary>
    [Fact]
    public void DynamicBodiesNeverSleep()
    {
        using var world = NewWorld();
        Ground(world);
        var box = PhysicsEntities.CreateDynamic(world.EntityManager, Collider.Box(Vector3.One), 10, new Vector3(0, 0.5f, 0));
        RunSteps(world, 600);
        // Writes through a reference to the component, with no call that could tell the physics to
        // wake the body.
        world.EntityManager.GetComponentRef<PhysicsVelocity>(box).Linear = new Vector3(3, 0, 0);
        RunSteps(world, 1);
        // At 3 m/s one step covers 3 / 60 = 0.05 m. The lower bound of 0.02 leaves room for what
        // the ground contact takes away.
        Assert.True(world.EntityManager.GetComponent<LocalTransform>(box).Position.X > 0.02f);
    }

    /// <summary>
    /// Follows a static body through both roles: first as a resting obstacle, then turned dynamic
    /// in place by added components.
    /// </summary>
    [Fact]
    public void StaticBodiesRestInTheTreeYetStopWhatMovesIntoThemAlsoOnceTheyMoveThemselves()
    {
        using var world = NewWorld();
        var em = world.EntityManager;
        Ground(world);
        // A two-triangle wall in the plane x = 3, 3 m high and 10 m wide. The index order makes
        // its faces look toward −x, where the box comes from; mesh triangles are one-sided, so
        // reversed indices would let the box through.
        var wall = PhysicsEntities.CreateStatic(em, Collider.Mesh([new Vector3(0, 0, -5), new Vector3(0, 3, -5), new Vector3(0, 3, 5), new Vector3(0, 0, 5)], [0, 2, 1, 0, 3, 2]), new Vector3(3, 0, 0));
        var crate = PhysicsEntities.CreateStatic(em, Collider.Box(Vector3.One), new Vector3(-3, 0.5f, 0));
        var box = PhysicsEntities.CreateDynamic(em, Collider.Box(Vector3.One), 10, new Vector3(0, 0.5f, 0));
        RunSteps(world, 2);

        // Only the moving body's shape is refitted each step.
        var tree = PhysicsOf(world).JitterWorld.DynamicTree;
        Assert.Equal(1, tree.Proxies.ActiveCount);
        // A mesh puts one shape per triangle into the tree: ground, crate and box make three, and
        // the wall's two triangles bring it to five.
        Assert.Equal(5, tree.Proxies.Count);

        em.SetComponent(box, new PhysicsVelocity { Linear = new Vector3(6, 0, 0) });
        RunSteps(world, 60);
        // The box's half width of 0.5 stops its centre near x = 2.5. Unhindered, 6 m/s would carry
        // it about 6 m in these 60 steps.
        Assert.InRange(em.GetComponent<LocalTransform>(box).Position.X, 2f, 2.6f);

        // A static body made to move keeps meeting the static bodies it already touched.
        em.AddComponent(crate, PhysicsMass.CreateDynamic(Collider.Box(Vector3.One), 10));
        // Mass and velocity together turn the crate into a moving body. Were its contact with the
        // slab not found after the change, it would fall through and miss the height checked
        // below.
        em.AddComponent(crate, new PhysicsVelocity());
        RunSteps(world, 120);
        Assert.InRange(em.GetComponent<LocalTransform>(crate).Position.Y, 0.49f - 1e-6f, 0.51f);
        Assert.True(em.Exists(wall));
    }

    /// <summary>
    /// Switching the group off must freeze poses and velocities, and switching it on again must
    /// resume the fall from there.
    /// </summary>
    [Fact]
    public void ADisabledPhysicsGroupLeavesEveryBodyWhereItWas()
    {
        using var world = NewWorld();
        Ground(world);
        var box = PhysicsEntities.CreateDynamic(world.EntityManager, Collider.Box(Vector3.One), 10, new Vector3(0, 3, 0));
        // Ten steps drop the box by only about 0.15 m from y = 3, so it is still in the air with a
        // speed that is not zero. A body at rest would look unchanged even if the physics kept
        // running.
        RunSteps(world, 10);
        var before = world.EntityManager.GetComponent<LocalTransform>(box);
        var velocity = world.EntityManager.GetComponent<PhysicsVelocity>(box);

        world.GetExistingSystem<PhysicsSystemGroup>().Enabled = false;
        RunSteps(world, 30);
        // Compared without tolerance, since a paused step may not write even a rounded copy of the
        // pose.
        Assert.Equal(before, world.EntityManager.GetComponent<LocalTransform>(box));
        Assert.Equal(velocity, world.EntityManager.GetComponent<PhysicsVelocity>(box));

        world.GetExistingSystem<PhysicsSystemGroup>().Enabled = true;
        RunSteps(world, 1);
        Assert.True(world.EntityManager.GetComponent<LocalTransform>(box).Position.Y < before.Position.Y);
    }

    /// <summary>
    /// The poses are compared as bytes, so no tolerance hides a drift. A difference in the last bit
    /// of one contact would grow over 600 steps of colliding bodies.
    /// </summary>
    [Fact]
    public void TheSameInputsGiveBitIdenticalPosesAfter600StepsAlsoInAWorldThatHeldOtherBodies()
    {
        // The run in a fresh world is the reference. The second run checks that it repeats at all
        // before the harder cases with a used world.
        var first = SettledPoses(warmUp: false);
        Assert.Equal(first, SettledPoses(warmUp: false));

        // Bodies that came and went leave reused tree nodes and arbiters behind; the step must not care, nor
        // about the steps left out while the world stood empty.
        Assert.Equal(first, SettledPoses(warmUp: true));
        Assert.Equal(first, SettledPoses(warmUp: true, emptySteps: 90));
    }

    /// <summary>
    /// Repeats the scene in a second process, because state shared by two runs in one process could
    /// hide a dependence on it.
    /// </summary>
    [Fact]
    public void AnotherRunOfTheProgramGivesTheSameBits()
    {
        // Hash seeds differ from process to process; an order that followed a hash would show here.
        Assert.Equal(Convert.ToHexString(SettledPoses(warmUp: false)), ChildProcess.Run(ChildProcess.PhysicsPoses));
    }

    /// <summary>
    /// The upper box has its top at y = 5 and the lower one at y = 0, and the ray falls through
    /// both. With layer 1 or both layers it stops at 5; with layer 2 alone it must pass through the
    /// upper box and reach 0.
    /// </summary>
    [Theory]
    [InlineData(1u << 1, 5f)]
    [InlineData(1u << 2, 0f)]
    [InlineData((1u << 1) | (1u << 2), 5f)]
    public void AFilteredRayCastIgnoresTheExcludedLayer(uint rayCollidesWith, float expectedTop)
    {
        using var world = NewWorld();
        var upper = new CollisionFilter(1u << 1, uint.MaxValue);
        var lower = new CollisionFilter(1u << 2, uint.MaxValue);
        PhysicsEntities.CreateStatic(world.EntityManager, Collider.Box(new Vector3(4, 1, 4), upper), new Vector3(0, 4.5f, 0));
        var ground = PhysicsEntities.CreateStatic(world.EntityManager, Collider.Box(new Vector3(4, 1, 4), lower), new Vector3(0, -0.5f, 0));
        // The colliders enter the physics world with this step; a ray cast before it would not
        // find them.
        RunSteps(world, 1);
        var physics = PhysicsOf(world);

        var input = new RaycastInput(new Vector3(0.3f, 10, 0.2f), new Vector3(0.3f, -10, 0.2f), new CollisionFilter(1u, rayCollidesWith));
        Assert.True(physics.CastRay(input, out var hit));
        Assert.Equal(expectedTop, hit.Position.Y, 3);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.SurfaceNormal) < 1e-4f);
        if (expectedTop == 0)
        {
            Assert.Equal(ground, hit.Entity);
        }

        // A ray whose own categories the colliders do not accept meets nothing.
        var blocked = input with { Filter = new CollisionFilter(1u << 3, uint.MaxValue) };
        var picky = new CollisionFilter(1u << 1, 1u);
        PhysicsEntities.CreateStatic(world.EntityManager, Collider.Box(new Vector3(4, 1, 4), picky), new Vector3(0, 7, 0));
        RunSteps(world, 1);
        // The ray starts at y = 10, above the new box whose top is at 7.5. It must go on to a box
        // below, which accepts every category, so there is still a hit.
        Assert.True(physics.CastRay(blocked, out var other));
        Assert.NotEqual(7.5f, other.Position.Y, 3);
    }

    /// <summary>
    /// Checks that a query uses the body's rotation for both the hit point and the surface normal.
    /// </summary>
    [Fact]
    public void ARayMeetsATurnedBodyWhereItsRotationPutsIt()
    {
        using var world = NewWorld(gravity: false);
        // A long thin plank turned 30 degrees about z: its +x end rises.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6);
        PhysicsEntities.CreateStatic(world.EntityManager, Collider.Box(new Vector3(6, 0.2f, 2)), Vector3.Zero, turn);
        RunSteps(world, 1);

        Assert.True(PhysicsOf(world).CastRay(new RaycastInput(new Vector3(2, 5, 0), new Vector3(2, -5, 0), CollisionFilter.Default), out var hit));
        // At x = 2 the plank's centre line is at 2 × tan 30° = 1.155. The half thickness of 0.1,
        // measured straight up through the slant, adds 0.1 / cos 30° = 0.115, so the top is at
        // about 1.270.
        var top = (2 * MathF.Tan(MathF.PI / 6)) + (0.1f / MathF.Cos(MathF.PI / 6));
        Assert.Equal(top, hit.Position.Y, 3);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitY, turn), hit.SurfaceNormal) < 1e-4f);
    }

    /// <summary>
    /// Three different moments of inertia and a rotation about a skew axis make a mixed-up axis or
    /// a missed change of frame show in the result.
    /// </summary>
    [Fact]
    public void AnImpulseAtAnOffsetPointChangesLinearAndAngularVelocityAsTheClosedFormSays()
    {
        using var world = NewWorld(gravity: false);
        var mass = PhysicsMass.CreateDynamic(4, new Vector3(2, 3, 5), Vector3.Zero);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 2, 3)), 0.7f);
        var body = PhysicsEntities.CreateDynamic(world.EntityManager, Collider.Box(Vector3.One), mass, new Vector3(1, 2, 3), rotation);
        // The body starts at rest without gravity, so this step gives it an index but leaves its
        // pose and zero velocity alone. The velocities read later are therefore purely what the
        // impulses added.
        RunSteps(world, 1);
        var physics = PhysicsOf(world);
        var index = physics.GetBodyIndex(body);

        var impulse = new Vector3(2, -1, 4);
        var point = new Vector3(1.5f, 2.25f, 3.1f);
        physics.ApplyImpulse(index, impulse, point);

        // Closed form: Δv = J/m; Δω = R I⁻¹ Rᵀ (r × J), with I diagonal in the body frame.
        var r = point - new Vector3(1, 2, 3);
        // With r = (0.5, 0.25, 0.1) and J = (2, −1, 4) the torque is (1.1, −1.8, −1).
        var torque = Vector3.Cross(r, impulse);
        // The division is valid only in the body frame, where the inertia is diagonal: hence the
        // turn into it here and the turn back on the next line.
        var local = Vector3.Transform(torque, Quaternion.Conjugate(rotation)) / new Vector3(2, 3, 5);
        var expectedAngular = Vector3.Transform(local, rotation);
        Assert.True(Vector3.Distance(impulse / 4, physics.GetLinearVelocity(index)) < 1e-5f);
        Assert.True(Vector3.Distance(expectedAngular, physics.GetAngularVelocity(index)) < 1e-5f);

        // An impulse through the centre of mass adds 8 / 4 = 2 m/s along y and no spin.
        physics.ApplyLinearImpulse(index, new Vector3(0, 8, 0));
        Assert.True(Vector3.Distance((impulse / 4) + new Vector3(0, 2, 0), physics.GetLinearVelocity(index)) < 1e-5f);
        // The same torque as before, given directly, must add the same spin a second time.
        physics.ApplyAngularImpulse(index, torque);
        Assert.True(Vector3.Distance(2 * expectedAngular, physics.GetAngularVelocity(index)) < 1e-4f);
    }

    [Fact]
    public void VelocityAtAPointAndEffectiveMassMatchTheirFormulas()
    {
        using var world = NewWorld(gravity: false);
        var mass = PhysicsMass.CreateDynamic(10, new Vector3(1, 2, 4), Vector3.Zero);
        var body = PhysicsEntities.CreateDynamic(world.EntityManager, Collider.Box(Vector3.One), mass, Vector3.Zero);
        world.EntityManager.SetComponent(body, new PhysicsVelocity { Linear = new Vector3(1, 0, 0), Angular = new Vector3(0, 2, 0) });
        // Build takes in the components without advancing time. A full step would move and turn
        // the body, and the lever to the fixed point (0, 0, 3) would no longer be the one in the
        // formulas.
        world.GetExistingSystem<BuildPhysicsWorldSystem>().PhysicsWorld.Build();
        var physics = PhysicsOf(world);
        var index = physics.GetBodyIndex(body);

        var point = new Vector3(0, 0, 3);
        // v + ω × r = (1,0,0) + (0,2,0) × (0,0,3) = (7,0,0)
        Assert.True(Vector3.Distance(new Vector3(7, 0, 0), physics.GetLinearVelocity(index, point)) < 1e-5f);

        // Along x at (0,0,3): r × d = (0,3,0); 1/m + 3²/Iy = 0.1 + 4.5.
        Assert.Equal(1 / (0.1f + 4.5f), physics.GetEffectiveMass(index, point, new Vector3(5, 0, 0)), 5);
        // Along z through the centre line: only the mass.
        Assert.Equal(10f, physics.GetEffectiveMass(index, point, Vector3.UnitZ), 4);
    }

    /// <summary>
    /// The expected value is 1 / (|j|² × 1.75), where j is the cross product of the unit lever and
    /// the unit direction. Where j vanishes the answer is 0, not a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 3f, 1f, 0f, 0f, 1 / 1.75f)] // lever ⟂ direction: |j|² = 1, I⁻¹ sums to 1 + 0.5 + 0.25
    [InlineData(0f, 0f, 30f, 1f, 0f, 0f, 1 / 1.75f)] // the lever's length does not count
    [InlineData(3f, 0f, 3f, 1f, 0f, 0f, 2 / 1.75f)] // 45° between lever and direction: |j|² = 1/2
    [InlineData(0f, -2f, 0f, 0f, 1f, 0f, 0f)] // straight below the centre along the direction: 0
    [InlineData(0f, 0f, 0f, 0f, 1f, 0f, 0f)] // at the centre of mass: 0
    public void TheAngularEffectiveMassWeighsOnlyTheLeversDirection(float px, float py, float pz, float dx, float dy, float dz, float expected)
    {
        using var world = NewWorld(gravity: false);
        var mass = PhysicsMass.CreateDynamic(10, new Vector3(1, 2, 4), Vector3.Zero);
        var body = PhysicsEntities.CreateDynamic(world.EntityManager, Collider.Box(Vector3.One), mass, Vector3.Zero);
        var fixedBody = PhysicsEntities.CreateStatic(world.EntityManager, Collider.Box(Vector3.One), new Vector3(5, 0, 0));
        RunSteps(world, 1);
        var physics = PhysicsOf(world);

        // Tripling the direction checks that its length is taken out, as the lever's is.
        Assert.Equal(expected, physics.GetAngularEffectiveMass(physics.GetBodyIndex(body), new Vector3(px, py, pz), new Vector3(dx, dy, dz) * 3), 5);
        // The lever here is (0, 0, 3), at right angles to the direction, so a moving body would
        // give a positive value. The 0 comes from the body being static.
        Assert.Equal(0f, physics.GetAngularEffectiveMass(physics.GetBodyIndex(fixedBody), new Vector3(5, 0, 3), Vector3.UnitX));
    }

    /// <summary>
    /// PhysicsVelocity holds the spin in the mass frame while GetAngularVelocity gives it in the
    /// world frame. Reading both after a step tests the conversion in each direction.
    /// </summary>
    [Fact]
    public void AngularVelocityIsStoredAboutThePrincipalAxesOfTheMassFrame()
    {
        using var world = NewWorld(gravity: false);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // Three different edge lengths give three different moments of inertia. Spin about one of
        // the principal axes keeps its direction, so a step leaves it unchanged.
        var box = Collider.Box(new Vector3(1, 2, 4));
        var body = PhysicsEntities.CreateDynamic(world.EntityManager, box, 1, Vector3.Zero, turn);
        // Spin about the body's own x axis, which the turn points along world −z.
        world.EntityManager.SetComponent(body, new PhysicsVelocity { Angular = new Vector3(1, 0, 0) });
        RunSteps(world, 1);
        var physics = PhysicsOf(world);
        var worldAngular = physics.GetAngularVelocity(physics.GetBodyIndex(body));
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), worldAngular) < 1e-4f, worldAngular.ToString());
        var stored = world.EntityManager.GetComponent<PhysicsVelocity>(body).Angular;
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), stored) < 1e-4f, stored.ToString());
    }

    /// <summary>
    /// Here the principal axes differ from the body's own axes, so a conversion that used the
    /// body's rotation alone would give wrong components.
    /// </summary>
    [Fact]
    public void AngularVelocityFollowsPrincipalAxesThatAreTurnedAgainstTheBodysFrame()
    {
        using var world = NewWorld(gravity: false);
        // Two cubes on the body's diagonal x = y: the axis of least inertia runs along that diagonal.
        var cube = Collider.Box(Vector3.One);
        var compound = Collider.Compound([new ColliderChild(cube, new Vector3(1, 1, 0), Quaternion.Identity), new ColliderChild(cube, new Vector3(-1, -1, 0), Quaternion.Identity)]);
        var mass = PhysicsMass.CreateDynamic(compound, 2);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);
        var body = PhysicsEntities.CreateDynamic(world.EntityManager, compound, mass, Vector3.Zero, turn);
        RunSteps(world, 1);
        var physics = PhysicsOf(world);
        var index = physics.GetBodyIndex(body);

        // A spin of 2 rad/s about the diagonal, in the world.
        var diagonal = Vector3.Transform(Vector3.Normalize(new Vector3(1, 1, 0)), turn);
        physics.SetAngularVelocity(index, diagonal * 2);
        // Writes the velocities held by the physics world back to the components without a step,
        // so the stored spin can be read exactly as converted.
        physics.Export();
        var stored = world.EntityManager.GetComponent<PhysicsVelocity>(body).Angular;
        var inertia = new[] { mass.InverseInertia.X, mass.InverseInertia.Y, mass.InverseInertia.Z };
        // The largest inverse inertia marks the axis of least inertia. For two solid 1 kg cubes it
        // is 1/3 about the diagonal against 13/3 across it. The axis is looked up because its
        // place among x, y and z is not fixed.
        var least = Array.IndexOf(inertia, inertia.Max());
        var components = new[] { stored.X, stored.Y, stored.Z };
        // The sign is dropped, since a principal axis may point either way along the diagonal.
        Assert.Equal(2, MathF.Abs(components[least]), 4);
        Assert.All(Enumerable.Range(0, 3).Where(i => i != least), i => Assert.Equal(0, components[i], 4));

        // And back: the stored components become the same world spin.
        world.EntityManager.SetComponent(body, new PhysicsVelocity());
        physics.Build();
        // Reading zero first proves that Build takes the velocity from the component; otherwise
        // the old spin left in the physics world could pass the check below.
        Assert.Equal(Vector3.Zero, physics.GetAngularVelocity(index));
        world.EntityManager.SetComponent(body, new PhysicsVelocity { Angular = stored });
        physics.Build();
        Assert.True(Vector3.Distance(diagonal * 2, physics.GetAngularVelocity(index)) < 1e-4f);

        // The effective mass is what a unit change of the point's speed along the direction costs.
        var point = new Vector3(0.3f, -0.7f, 1.2f);
        var direction = Vector3.Normalize(new Vector3(1, 2, -1));
        var before = physics.GetLinearVelocity(index, point);
        // An impulse of exactly the effective mass along a unit direction must change the point's
        // speed along it by 1, with linear and angular parts added up.
        physics.ApplyImpulse(index, direction * physics.GetEffectiveMass(index, point, direction), point);
        Assert.Equal(1, Vector3.Dot(physics.GetLinearVelocity(index, point) - before, direction), 4);
    }

    /// <summary>
    /// Disables the contacts it is given. The point arrives by reference, so the flag reaches the
    /// caller's contact and not a copy.
    /// </summary>
    private sealed class DisableAll : IContactHook
    {
        /// <summary>
        /// Counts the calls, so that a test can tell a hook that worked from one that was never
        /// asked.
        /// </summary>
        public int Seen;

        public void OnContact(ref ContactPoint contact)
        {
            Seen++;
            contact.Disabled = true;
        }
    }

    /// <summary>
    /// At 0.6 the box hangs 0.1 m above the slab and falls about 3 mm in the one step before the
    /// hook, so its first contact is already hooked. At 0.5 it has rested for a second.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 1)] // hooked before the box reaches the ground
    [InlineData(0.5f, 60)] // hooked while it rests there, on contact points its pair keeps from step to step
    public void TheContactHookCanDisableContactsBeforeTheSolver(float startHeight, int stepsBeforeTheHook)
    {
        using var world = NewWorld();
        Ground(world);
        var box = PhysicsEntities.CreateDynamic(world.EntityManager, Collider.Box(Vector3.One), 10, new Vector3(0, startHeight, 0));
        var hook = new DisableAll();
        RunSteps(world, stepsBeforeTheHook);
        PhysicsOf(world).AddContactHook(hook);
        RunSteps(world, 60);
        Assert.True(hook.Seen > 0);
        // With its contacts disabled the box falls freely for about a second, nearly 5 m, right
        // through the 1 m slab. Held up by even one contact, it would stay near 0.5.
        Assert.True(world.EntityManager.GetComponent<LocalTransform>(box).Position.Y < -1);
        Assert.Empty(PhysicsOf(world).CollisionEvents);
    }

    [Fact]
    public void CollisionEventsReportTheBodiesInContactAfterTheStep()
    {
        using var world = NewWorld();
        var ground = Ground(world);
        var box = PhysicsEntities.CreateDynamic(world.EntityManager, Collider.Box(Vector3.One), 10, new Vector3(0, 0.5f, 0));
        RunSteps(world, 30);
        var contact = Assert.Single(PhysicsOf(world).CollisionEvents);
        // Compared as sets, because which of the two bodies is reported as A is not part of what
        // is promised here.
        Assert.Equal(new[] { ground, box }.ToHashSet(), new[] { contact.EntityA, contact.EntityB }.ToHashSet());
        Assert.True(contact.NormalImpulse > 0);
        Assert.InRange(contact.Point.Y, -0.05f, 0.05f);
        // The normal points from A toward B, the way the solver pushes B.
        var positionOf = (Entity e) => world.EntityManager.GetComponent<LocalTransform>(e).Position;
        // The box lies above the slab, so this holds with the normal up when the ground is A and
        // down when the box is A.
        Assert.True(Vector3.Dot(contact.Normal, positionOf(contact.EntityB) - positionOf(contact.EntityA)) > 0, $"{contact}");

        // Paused steps report nothing, not the last step's contacts once per paused step.
        var group = world.GetExistingSystem<PhysicsSystemGroup>();
        group.Enabled = false;
        RunSteps(world, 3);
        // The box still lies on the ground, so an empty list shows that the events were cleared
        // and not that the contact ended.
        Assert.Empty(PhysicsOf(world).CollisionEvents);
        group.Enabled = true;
        RunSteps(world, 1);
        Assert.Single(PhysicsOf(world).CollisionEvents);
    }

    /// <summary>
    /// Sphere a is in category 1 and box b in category 2, so a mask can pick out either one.
    /// </summary>
    [Fact]
    public void OverlapsAndColliderCastsFindBodiesUnderTheirFilter()
    {
        using var world = NewWorld(gravity: false);
        var em = world.EntityManager;
        var a = PhysicsEntities.CreateStatic(em, Collider.Sphere(1, new CollisionFilter(1, uint.MaxValue)), new Vector3(0, 0, 0));
        var b = PhysicsEntities.CreateStatic(em, Collider.Box(Vector3.One, new CollisionFilter(2, uint.MaxValue)), new Vector3(3, 0, 0));
        RunSteps(world, 1);
        var physics = PhysicsOf(world);

        var hits = new List<Entity>();
        Assert.True(physics.OverlapCapsule(new Vector3(-2, 0, 0), new Vector3(5, 0, 0), 0.2f, CollisionFilter.Default, hits));
        // The list is compared in order, so the query must report a before b.
        Assert.Equal([a, b], hits);
        hits.Clear();
        Assert.True(physics.OverlapCapsule(new Vector3(-2, 0, 0), new Vector3(5, 0, 0), 0.2f, new CollisionFilter(1, 2), hits));
        Assert.Equal([b], hits);
        // The two radii add up to 2.5: a centre 3 m away misses the sphere, while one at 2.2 m
        // overlaps it.
        Assert.False(physics.OverlapSphere(new Vector3(0, 3, 0), 1.5f, CollisionFilter.Default));
        Assert.True(physics.OverlapSphere(new Vector3(0, 2.2f, 0), 1.5f, CollisionFilter.Default));

        var cast = new ColliderCastInput(Collider.Sphere(0.5f), new Vector3(3, 5, 0), new Vector3(3, -5, 0), Quaternion.Identity, CollisionFilter.Default);
        Assert.True(physics.CastCollider(cast, out var hit));
        Assert.Equal(b, hit.Entity);
        // The hit position is the point of touch on the box's top at y = 0.5, not the centre of
        // the cast sphere, which is then at y = 1.
        Assert.Equal(0.5f, hit.Position.Y, 2);
        Assert.True(hit.SurfaceNormal.Y > 0.99f);
        // Under this mask the box is ignored, and sphere a is 3 m to the side of the path, beyond
        // the 1.5 m the two radii reach.
        Assert.False(physics.CastCollider(cast with { Filter = new CollisionFilter(uint.MaxValue, 1) }, out _));
    }

    [Fact]
    public void BodiesAreNumberedInEntityOrderAndCountedByMotion()
    {
        using var world = NewWorld(gravity: false);
        var em = world.EntityManager;
        var s = PhysicsEntities.CreateStatic(em, Collider.Sphere(1), new Vector3(0, 0, 0));
        var d = PhysicsEntities.CreateDynamic(em, Collider.Sphere(1), 1, new Vector3(5, 0, 0));
        var k = PhysicsEntities.CreateKinematic(em, Collider.Sphere(1), new Vector3(10, 0, 0));
        RunSteps(world, 1);
        var physics = PhysicsOf(world);
        // The indices follow the order of creation across all three kinds of motion, not grouped
        // by kind.
        Assert.Equal([0, 1, 2], new[] { s, d, k }.Select(physics.GetBodyIndex));
        Assert.Equal(1, physics.DynamicBodyCount);
        Assert.Equal([false, true, false], new[] { s, d, k }.Select(physics.IsDynamic));
        // An entity without a body gives −1, so callers must check before they use the index.
        Assert.Equal(-1, physics.GetBodyIndex(em.CreateEntity()));

        em.DestroyEntity(s);
        RunSteps(world, 1);
        // Indices stay dense: once s is gone, d moves from 1 to 0. An index is therefore good only
        // until the bodies are built again and must not be kept across steps.
        Assert.Equal(0, physics.GetBodyIndex(d));
        Assert.Equal(2, physics.BodyCount);
    }

    /// <summary>
    /// Without a shared group, each side's categories must be in the other's mask: 1 is not in 2,
    /// so the second row fails. An equal positive group collides even with empty masks, an equal
    /// negative one never does, and different groups fall back to the masks.
    /// </summary>
    public static TheoryData<CollisionFilter, CollisionFilter, bool> Filters => new()
    {
        { new(1, 2), new(2, 1), true },
        { new(1, 2), new(2, 2), false },
        { new(1, 1), new(1, 1), true },
        { new(1, 0, 5), new(1, 0, 5), true },
        { new(1, 1, -5), new(1, 1, -5), false },
        { new(1, 1, -5), new(1, 1, -6), true },
        { CollisionFilter.Zero, CollisionFilter.Default, false },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void FiltersMeetByLayersUnlessAGroupDecides(CollisionFilter a, CollisionFilter b, bool expected)
    {
        Assert.Equal(expected, CollisionFilter.CanCollide(a, b));
        // The answer may not depend on which body of a pair comes first.
        Assert.Equal(expected, CollisionFilter.CanCollide(b, a));
    }

    [Fact]
    public void AConvexHullRestsOnATriangleMeshGroundThatRaysAlsoHit()
    {
        using var world = NewWorld();
        var em = world.EntityManager;
        // Two triangles, 20 m square, at y = 0, wound so their faces point up.
        var mesh = Collider.Mesh(
            [new Vector3(-10, 0, -10), new Vector3(10, 0, -10), new Vector3(10, 0, 10), new Vector3(-10, 0, 10)],
            [0, 2, 1, 0, 3, 2]);
        var ground = PhysicsEntities.CreateStatic(em, mesh, Vector3.Zero);
        // The eight corners of a unit cube, so the hull should rest with its centre near 0.5 as a
        // box would.
        var corners = new List<Vector3>();
        foreach (var x in new[] { -0.5f, 0.5f })
        {
            foreach (var y in new[] { -0.5f, 0.5f })
            {
                foreach (var z in new[] { -0.5f, 0.5f })
                {
                    corners.Add(new Vector3(x, y, z));
                }
            }
        }

        var hull = PhysicsEntities.CreateDynamic(em, Collider.ConvexHull(corners), 5, new Vector3(0, 2, 0));
        RunSteps(world, 240);
        Assert.InRange(em.GetComponent<LocalTransform>(hull).Position.Y, 0.48f, 0.51f);

        var physics = PhysicsOf(world);
        // Mesh triangles are one-sided: a ray from above hits the ground, one from below passes.
        Assert.True(physics.CastRay(new RaycastInput(new Vector3(5, 3, -3), new Vector3(5, -3, -3), CollisionFilter.Default), out var hit));
        Assert.Equal(ground, hit.Entity);
        Assert.Equal(0, hit.Position.Y, 4);
        Assert.False(physics.CastRay(new RaycastInput(new Vector3(5, -3, -3), new Vector3(5, 3, -3), CollisionFilter.Default), out _));
    }
}
