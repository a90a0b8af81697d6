/*
 * Checks that ImpulseSystem turns a LocalLinearImpulseEcs request into a velocity change once.
 * Each test puts a request on an entity, steps a WheelRig holding that one system, and looks at
 * the velocity and at whether the request is still there. An enabled request on a dynamic body is
 * used up and removed; otherwise it stays and waits.
 */
using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems.Physics;
using Veltrand.Engine.Physics;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.Physics;

/// <summary>One-off velocity kicks in a body's own frame.</summary>
public sealed class ImpulseTests
{
    /// <summary>
    /// Turned about all three axes, so the body's forward differs from the world's Z and a kick
    /// applied in world axes would fail.
    /// </summary>
    private static readonly Quaternion Turned = Quaternion.CreateFromYawPitchRoll(0.8f, 0.1f, -0.2f);

    [Theory]
    [InlineData(300f)]
    [InlineData(2400f)]
    public void A_forward_kick_raises_the_velocity_along_the_bodys_own_forward_by_its_value_whatever_the_mass(float mass)
    {
        using var rig = new WheelRig(typeof(ImpulseSystem));
        var body = rig.Car(Vector3.Zero, Turned, PhysicsMass.CreateDynamic(mass, new Vector3(400, 500, 300), Vector3.Zero));
        rig.Set(body, new PhysicsVelocity { Linear = new Vector3(1, 2, 3), Angular = new Vector3(0.1f, -0.2f, 0.3f) });
        rig.Manager.AddComponent(body, new LocalLinearImpulseEcs { Value = new Vector3(0, 0, 7) });
        var seen = default(PhysicsVelocity);
        rig.AfterCarPhysics = physics =>
        {
            var index = physics.GetBodyIndex(body);
            seen = new PhysicsVelocity { Linear = physics.GetLinearVelocity(index), Angular = physics.GetAngularVelocity(index) };
        };

        rig.Step();

        // The value 7 is added as speed and not divided by the mass, so 300 and 2400 give the same
        // result.
        var expected = new Vector3(1, 2, 3) + (Vector3.Transform(Vector3.UnitZ, Turned) * 7);
        Assert.True(Vector3.Distance(expected, seen.Linear) < 1e-4f, seen.Linear.ToString());
        // PhysicsVelocity holds the spin in the mass's own frame while the physics world gives it
        // in world axes, hence the conversion; the kick must leave the spin unchanged.
        Assert.True(Vector3.Distance(rig.Get<PhysicsMass>(body).AngularToWorld(new Vector3(0.1f, -0.2f, 0.3f), Turned), seen.Angular) < 1e-4f);
        Assert.False(rig.Manager.HasComponent<LocalLinearImpulseEcs>(body));

        // Applied once: the next step leaves the velocity alone.
        rig.Step();
        Assert.True(Vector3.Distance(expected, seen.Linear) < 1e-4f);
    }

    [Fact]
    public void A_disabled_request_is_ignored_and_stays()
    {
        using var rig = new WheelRig(typeof(ImpulseSystem));
        var body = rig.Car(Vector3.Zero);
        rig.Manager.AddComponent(body, new LocalLinearImpulseEcs { Value = new Vector3(0, 0, 7) });
        rig.Manager.SetComponentEnabled<LocalLinearImpulseEcs>(body, false);

        rig.Step(2);

        // Zero after two steps also relies on the rig having no gravity.
        Assert.Equal(Vector3.Zero, rig.Get<PhysicsVelocity>(body).Linear);
        Assert.True(rig.Manager.HasComponent<LocalLinearImpulseEcs>(body));
    }

    [Theory]
    [InlineData(BodyMotion.Kinematic)]
    [InlineData(BodyMotion.Static)]
    [InlineData(null)]
    public void A_request_on_an_entity_that_is_not_a_dynamic_body_waits_until_it_is_one(BodyMotion? motion)
    {
        using var rig = new WheelRig(typeof(ImpulseSystem));
        var body = rig.Car(Vector3.Zero, motion: motion);
        rig.Manager.AddComponent(body, new LocalLinearImpulseEcs { Value = new Vector3(0, 0, 7) });

        rig.Step(3);
        Assert.True(rig.Manager.HasComponent<LocalLinearImpulseEcs>(body));

        var box = Collider.Box(new Vector3(1.8f, 1.2f, 4.2f));
        // The entity made with null has no collider yet; the other two need just the mass and
        // velocity below to become dynamic.
        if (motion is null)
        {
            rig.Manager.AddComponent(body, new PhysicsCollider(box));
        }

        rig.Manager.AddComponent(body, PhysicsMass.CreateDynamic(box, 800));
        rig.Manager.AddComponent(body, new PhysicsVelocity());
        rig.Step();

        Assert.False(rig.Manager.HasComponent<LocalLinearImpulseEcs>(body));
        Assert.Equal(7f, rig.Get<PhysicsVelocity>(body).Linear.Z, 4);
    }
}
