/*
 * Checks the suspension one system at a time, or two together where one feeds the other: spring
 * compression from the contact height, the compression difference across an axle, and the absorber
 * that turns both, with damping, into a load and an impulse on the body. Each test builds a rig
 * with just the systems it names and writes the inputs that the absent systems would have
 * produced. It then takes one step and reads the wheel's components. Velocities right after the
 * impulse are captured by a callback that must be set before the step.
 */
using System.Numerics;
using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems.Physics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using Veltrand.Game.Tests.Ecs.Roads;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.Physics;

/// <summary>Spring compression, the axle pairing of the anti-roll bar and the absorber's impulse and load.</summary>
public sealed class SuspensionTests
{
    /// <summary>
    /// Marks a difference the system left alone. It must stay out of reach of the real differences,
    /// which are at most 0.03 here.
    /// </summary>
    private const float Unwritten = 9f;
    /// <summary>
    /// Only whether the reference is set matters to these tests, so all wheels with an axle share
    /// this one.
    /// </summary>
    private static readonly BlobRef<WheelAxleBlob> AnAxle = new(new Id128(1, 2, 3, 4), "axle");

    // 1000 kg with inertia 900 on every axis: a mount 1 m beside the centre meets an effective mass of 300 along y.
    private static readonly PhysicsMass Body = PhysicsMass.CreateDynamic(1000, new Vector3(900), Vector3.Zero);

    [Theory]
    [InlineData(0f, 0f)] // contact one radius below the wheel origin: no compression
    [InlineData(0.05f, 0.05f)]
    public void The_compression_is_the_contacts_height_above_one_radius_below_the_wheel(float above, float expected)
    {
        using var rig = new WheelRig(typeof(SpringDeltaSystem));
        // The wheel's origin is at 2.5 − 0.5 = 2.0 m, and one radius below it is 1.5 m. A contact
        // at 1.55 m therefore gives a compression of 0.05. The contact's small x and z offsets
        // must not count.
        var wheel = rig.Wheel(rig.Car(new Vector3(0, 2.5f, 0)), new Vector3(0, -0.5f, 0), radius: 0.5f);
        rig.Touch(wheel, new Vector3(0.2f, 1.5f + above, 0.1f));

        rig.Step();

        Assert.Equal(expected, rig.Get<SpringDeltaEcs>(wheel).Value, 5);
    }

    /// <summary>
    /// A wheel's difference is its own compression less its partner's, so the two of a pair have
    /// opposite signs: 0.05 − 0.02 = 0.03 and −0.03. A wheel left without a partner is not written
    /// at all, not set to zero.
    /// </summary>
    public static TheoryData<string, float[], float[]> Pairings => new()
    {
        // axles per item (A set, - unset), compressions; expected axle differences (9: not written)
        { "AAAA", [0.05f, 0.02f, 0.04f, 0.01f], [0.03f, -0.03f, 0.03f, -0.03f] },
        { "AAA", [0.05f, 0.02f, 0.04f], [0.03f, -0.03f, Unwritten] },
        { "A-AA", [0.05f, 0.02f, 0.04f, 0.01f], [Unwritten, Unwritten, 0.03f, -0.03f] },
        { "--", [0.01f, 0.04f], [-0.03f, 0.03f] },
        { "A", [0.05f], [Unwritten] },
        { "", [], [] },
    };

    [Theory]
    [MemberData(nameof(Pairings))]
    public void Neighbours_whose_axle_references_are_both_set_or_both_unset_form_a_pair(string axles, float[] compressions, float[] expected)
    {
        using var rig = new WheelRig(typeof(AxleWheelsSpringDeltaSystem));
        var car = rig.Car(new Vector3(0, 3, 0));
        var wheels = new List<Entity>();
        for (var i = 0; i < axles.Length; i++)
        {
            var wheel = rig.Wheel(car, new Vector3(i, -0.3f, 0), axle: axles[i] == 'A' ? AnAxle : default);
            rig.Set(wheel, new SpringDeltaEcs { Value = compressions[i] });
            // Written beforehand so that an untouched wheel can be told from one given a
            // difference of zero.
            rig.Set(wheel, new AxleWheelsSpringDeltaEcs { Value = Unwritten });
            wheels.Add(wheel);
        }

        rig.Step();

        Assert.Equal(expected, wheels.Select(w => rig.Get<AxleWheelsSpringDeltaEcs>(w).Value), new FloatComparer(1e-6f));
    }

    [Fact]
    public void A_paired_wheel_in_the_air_takes_part_with_its_last_compression_from_the_ground()
    {
        // The spring system has to run before the pairing within the step. The grounded wheel's
        // 0.05 is worked out there, and the pairing then takes 0.05 − 0.02 = 0.03 from it.
        using var rig = new WheelRig(typeof(SpringDeltaSystem), typeof(AxleWheelsSpringDeltaSystem));
        var car = rig.Car(new Vector3(0, 2.5f, 0));
        var grounded = rig.Wheel(car, new Vector3(-0.8f, -0.5f, 0), radius: 0.5f, axle: AnAxle);
        var flying = rig.Wheel(car, new Vector3(0.8f, -0.5f, 0), radius: 0.5f, axle: AnAxle);
        rig.Touch(grounded, new Vector3(-0.8f, 1.55f, 0));
        // This wheel is never given a contact, so the spring system must leave this value for the
        // pairing to read.
        rig.Set(flying, new SpringDeltaEcs { Value = 0.02f });

        rig.Step();

        Assert.Equal(0.02f, rig.Get<SpringDeltaEcs>(flying).Value);
        Assert.Equal(0.03f, rig.Get<AxleWheelsSpringDeltaEcs>(grounded).Value, 5);
        Assert.Equal(-0.03f, rig.Get<AxleWheelsSpringDeltaEcs>(flying).Value, 5);
    }

    [Theory]
    [InlineData(0.04f, 800f)] // all of it on the soft stage (0.1 m at 20,000 N/m)
    [InlineData(0.15f, 4500f)] // 2,000 N soft + 0.05 m at 50,000 N/m
    [InlineData(0f, 0f)]
    public void At_rest_the_load_is_the_two_stage_spring_force(float compression, float load)
    {
        // The body has no velocity, so the damper adds nothing and the load is the spring's alone.
        using var rig = AbsorberRig(out _, out var wheel);
        rig.Set(wheel, new SpringDeltaEcs { Value = compression });

        rig.Step();

        Assert.Equal(load, rig.Get<SprungForceEcs>(wheel).Value, 1);
    }

    [Fact]
    public void The_anti_roll_bar_loads_the_more_compressed_wheel_of_an_axle_and_unloads_its_partner()
    {
        using var rig = new WheelRig(typeof(AxleWheelsSpringDeltaSystem), typeof(SimpleAbsorberSystem));
        var car = rig.Car(new Vector3(0, 3, 0), mass: Body);
        var wheels = new[] { new Vector3(1, 0, 0), new Vector3(-1, 0, 0) }.Select(p => rig.Wheel(car, p, axle: AnAxle)).ToArray();
        // The difference of 0.04 m at 10,000 N/m makes 400 N, added to the first wheel's 0.10 ·
        // 20,000 = 2,000 N and taken from the second's 1,200 N.
        float[] compressions = [0.10f, 0.06f];
        for (var i = 0; i < 2; i++)
        {
            // The contact only marks the wheel as grounded. Its position can't alter the
            // compression, as the spring system isn't in this rig.
            rig.Touch(wheels[i], Vector3.Zero);
            rig.Set(wheels[i], new SpringDeltaEcs { Value = compressions[i] });
            rig.Set(wheels[i], new ArbEcs { Spring = 10000 });
            rig.Set(wheels[i], new DampingEcs()); // so the first impulse's motion adds no damping to the second
        }

        rig.Step();

        Assert.Equal(2000f + 400f, rig.Get<SprungForceEcs>(wheels[0]).Value, 1);
        Assert.Equal(1200f - 400f, rig.Get<SprungForceEcs>(wheels[1]).Value, 1);
    }

    /// <summary>
    /// The expected load is the spring force plus the damper's impulse times 60, as the impulse
    /// acts over one step of 1/60 s. The damper works on the effective mass of 300: approach speed
    /// beyond 2 m/s is taken whole, the rest by the chosen fraction. When extending it is
    /// subtracted: 4,500 − 300 · 0.5 · 0.4 · 60 = 900 N. The last case would be 800 − 18,000 N and
    /// is held at 0.
    /// </summary>
    public static TheoryData<string, float, DampingEcs, float, float> Dampings => new()
    {
        // what, mount speed along the normal (negative approaching), damping, compression, expected load (N)
        { "5 m/s approach, fast 0.2: 300·3 + 300·2·0.2 = 1,020 N·s", -5f, new DampingEcs { Slow = 0.5f, Fast = 0.2f, Rebound = 0.5f, Threshold = 2 }, 0f, 1020f * 60 },
        { "just below the threshold: slow", -1.99f, new DampingEcs { Slow = 0.1f, Fast = 0.3f, Rebound = 0.4f, Threshold = 2 }, 0f, 300 * 1.99f * 0.1f * 60 },
        { "just above it: fast, and all beyond 2 m/s", -2.01f, new DampingEcs { Slow = 0.1f, Fast = 0.3f, Rebound = 0.4f, Threshold = 2 }, 0f, ((300 * 0.01f) + (300 * 2 * 0.3f)) * 60 },
        { "extending: rebound", 0.5f, new DampingEcs { Slow = 0.1f, Fast = 0.3f, Rebound = 0.4f, Threshold = 2 }, 0.15f, 4500f - (300 * 0.5f * 0.4f * 60) },
        { "a damping of 1.5 acts as 1", -1f, new DampingEcs { Slow = 1.5f, Threshold = 2 }, 0f, 300f * 60 },
        { "a negative damping acts as 0", -1f, new DampingEcs { Slow = -0.5f, Threshold = 2 }, 0.04f, 800f },
        { "strong rebound on a light spring: 0, never negative", 1f, new DampingEcs { Rebound = 1, Threshold = 2 }, 0.04f, 0f },
    };

    [Theory]
    [MemberData(nameof(Dampings))]
    public void The_damper_takes_all_approach_beyond_2_m_s_and_its_fraction_of_the_rest(string what, float speed, DampingEcs damping, float compression, float load)
    {
        using var rig = AbsorberRig(out var car, out var wheel);
        rig.Set(car, new PhysicsVelocity { Linear = new Vector3(0, speed, 0) });
        rig.Set(wheel, damping);
        rig.Set(wheel, new SpringDeltaEcs { Value = compression });
        var after = Vector3.Zero;
        // Reads the body inside the step, once the car systems have applied their impulses.
        rig.AfterCarPhysics = physics => after = physics.GetLinearVelocity(physics.GetBodyIndex(car));

        rig.Step();

        Assert.True(MathF.Abs(load - rig.Get<SprungForceEcs>(wheel).Value) < 0.05f, $"{what}: {rig.Get<SprungForceEcs>(wheel).Value}");
        // In the first case the load is 61,200 N, an impulse of 1,020 N·s, so −5 m/s becomes
        // −3.98. Load and velocity are checked separately because the system writes them to
        // different places.
        Assert.Equal(speed + (load / 60 / 1000), after.Y, 4); // the impulse load / 60 through a 1000 kg body
    }

    [Fact]
    public void The_impulse_acts_along_the_contact_normal()
    {
        using var rig = AbsorberRig(out var car, out var wheel);
        var normal = new Vector3(0.6f, 0.8f, 0);
        // Replaces the contact the helper made. The normal has unit length, so the load isn't
        // scaled: 4,500 / 60 / 1000 = 0.075 m/s gives (0.045, 0.06, 0).
        rig.Touch(wheel, Vector3.Zero, normal);
        rig.Set(wheel, new SpringDeltaEcs { Value = 0.15f });
        var after = Vector3.Zero;
        rig.AfterCarPhysics = physics => after = physics.GetLinearVelocity(physics.GetBodyIndex(car));

        rig.Step();

        Assert.Equal(normal * (4500f / 60 / 1000), after, new Vector3Comparer(1e-5f));
    }

    [Theory]
    [InlineData(BodyMotion.Static)]
    [InlineData(BodyMotion.Kinematic)]
    [InlineData(null)] // not in the physics world
    public void A_wheel_of_a_body_that_is_not_dynamic_carries_no_load(BodyMotion? motion)
    {
        using var rig = new WheelRig(typeof(SimpleAbsorberSystem));
        var wheel = rig.Wheel(rig.Car(new Vector3(0, 3, 0), motion: motion), new Vector3(1, 0, 0));
        rig.Touch(wheel, Vector3.Zero);
        rig.Set(wheel, new SpringDeltaEcs { Value = 0.1f });
        // A stale load, so that the zero asserted below proves the system cleared it and didn't
        // just skip the wheel.
        rig.Set(wheel, new SprungForceEcs { Value = 123 });

        rig.Step();

        Assert.Equal(0f, rig.Get<SprungForceEcs>(wheel).Value);
    }

    [Fact]
    public void A_wheel_mounted_straight_under_the_centre_of_mass_meets_no_effective_mass_and_carries_no_load()
    {
        using var rig = new WheelRig(typeof(SimpleAbsorberSystem));
        var car = rig.Car(new Vector3(0, 3, 0), mass: Body);
        // The lever from the centre of mass to the mount is parallel to the upward push, so their
        // cross product is zero and the effective mass comes out as none. Neither load nor impulse
        // may follow, despite a compressed spring.
        var wheel = rig.Wheel(car, new Vector3(0, -0.5f, 0));
        rig.Touch(wheel, Vector3.Zero);
        rig.Set(wheel, new SpringDeltaEcs { Value = 0.1f });
        rig.Set(wheel, new SprungForceEcs { Value = 123 });

        rig.Step();

        Assert.Equal(0f, rig.Get<SprungForceEcs>(wheel).Value);
        Assert.Equal(Vector3.Zero, rig.Get<PhysicsVelocity>(car).Linear);
    }

    [Fact]
    public void A_wheel_in_the_air_keeps_its_last_compression_and_load()
    {
        using var rig = new WheelRig(typeof(SpringDeltaSystem), typeof(SimpleAbsorberSystem));
        var wheel = rig.Wheel(rig.Car(new Vector3(0, 3, 0), mass: Body), new Vector3(1, 0, 0));
        // No contact is set, so both systems must pass the wheel over. Unlike a grounded wheel on
        // a body that isn't dynamic, whose load is cleared, this one keeps its old values.
        rig.Set(wheel, new SpringDeltaEcs { Value = 0.07f });
        rig.Set(wheel, new SprungForceEcs { Value = 1234 });

        rig.Step();

        Assert.Equal(0.07f, rig.Get<SpringDeltaEcs>(wheel).Value);
        Assert.Equal(1234f, rig.Get<SprungForceEcs>(wheel).Value);
    }

    /// <summary>
    /// One grounded wheel, 1 m beside the centre of mass of the 1000 kg body, which is where the
    /// effective mass of 300 in the expected loads comes from. Only the absorber runs, so the test
    /// writes the compression itself. The caller disposes the rig.
    /// </summary>
    private static WheelRig AbsorberRig(out Entity car, out Entity wheel)
    {
        var rig = new WheelRig(typeof(SimpleAbsorberSystem));
        car = rig.Car(new Vector3(0, 3, 0), mass: Body);
        wheel = rig.Wheel(car, new Vector3(1, 0, 0));
        rig.Touch(wheel, new Vector3(1, 2.7f, 0));
        return rig;
    }
}
