using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems.Physics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.Physics;

/// <summary>The contact systems a world may create: the flight tag and the ground contacts' normals.</summary>
public sealed class OptionalContactTests
{
    public static TheoryData<string, Vector3?, bool> Flights => new()
    {
        // case, contact point from the wheel's centre (null: no contact), flying
        { "no contact", null, true },
        { "exactly MinHeight below", new Vector3(0, -0.5f, 0), false },
        { "a hair farther below", new Vector3(0, -0.5001f, 0), true },
        { "0.4 below but 0.36 aside: 0.54 away in a straight line", new Vector3(0.36f, -0.4f, 0), true },
        { "well within", new Vector3(0.1f, -0.2f, 0.1f), false },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void A_wheel_flies_without_a_contact_or_with_one_farther_than_its_least_height(string @case, Vector3? offset, bool flying)
    {
        using var rig = new WheelRig(typeof(CheckFlyingSystem));
        var wheel = rig.Wheel(rig.Car(new Vector3(0, 3, 0)), new Vector3(1, -0.5f, 1));
        rig.Manager.AddComponent(wheel, new CheckFlyingEcs { MinHeight = 0.5f });
        rig.Manager.AddComponent<FlyingTagEcs>(wheel);
        rig.Manager.SetComponentEnabled<FlyingTagEcs>(wheel, !flying);
        if (offset is { } d)
        {
            rig.Touch(wheel, rig.Get<LocalToWorld>(wheel).Position + d);
        }

        rig.Step();

        Assert.True(flying == rig.IsEnabled<FlyingTagEcs>(wheel), @case);
    }

    public static TheoryData<string, float, bool, Vector3?> Contacts => new()
    {
        // case, penetration, ground on the B side, the new normal from A to B (null: switched off)
        { "separated", -0.05f, true, -Vector3.UnitY },
        { "touching: as separated", 0, true, -Vector3.UnitY },
        { "penetrating", 0.04f, true, -Vector3.UnitY },
        { "the ground as A", 0.02f, false, Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void A_ground_contacts_normal_becomes_the_grounds_outward_normal_at_the_point(string @case, float penetration, bool groundIsB, Vector3? expected)
    {
        using var fixture = new ContactFixture();

        // A skewed normal the engine might give on an edge; the ground's face at the point is level.
        var skewed = Vector3.Normalize(new Vector3(0.4f, 1, 0.1f));
        var contact = fixture.Contact(penetration, groundIsB, skewed);

        fixture.Job.OnContact(ref contact);

        Assert.False(contact.Disabled, @case);
        Assert.True(Vector3.Distance(expected!.Value, contact.Normal) < 1e-4f, $"{@case}: {contact.Normal}");
    }

    [Fact]
    public void A_contact_whose_ray_misses_the_ground_is_switched_off_and_one_with_other_bodies_is_left_alone()
    {
        using var fixture = new ContactFixture();
        var beside = fixture.Contact(0.01f, groundIsB: true, Vector3.UnitY, point: new Vector3(30, 0, 0));
        fixture.Job.OnContact(ref beside);
        Assert.True(beside.Disabled);

        var skewed = Vector3.Normalize(new Vector3(0.4f, 1, 0.1f));
        var cars = fixture.Contact(0.01f, groundIsB: true, skewed) with { EntityB = fixture.Other };
        fixture.Job.OnContact(ref cars);
        Assert.False(cars.Disabled);
        Assert.Equal(-skewed, cars.Normal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_the_normals_reworked_a_body_dropped_on_the_ground_or_a_ramp_comes_to_rest_on_it(bool tilted)
    {
        using var rig = new WheelRig(typeof(FixContactNormalsSystem));
        rig.Manager.SetSingleton(PhysicsStep.Default);
        var tilt = tilted ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.15f) : Quaternion.Identity;
        rig.Ground(0, tilt);
        var box = rig.Car(new Vector3(0, 1.5f, 0), tilt);

        rig.Step(240);

        // Resting on the face (half the 1.2 m height above it), not sunk into it nor thrown off.
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        var pose = rig.Get<LocalTransform>(box);
        Assert.InRange(Vector3.Dot(pose.Position, up), 0.58f, 0.62f);
        Assert.True(rig.Get<PhysicsVelocity>(box).Linear.Length() < 0.2f);
    }

    /// <summary>A ground slab with its top at y 0, a car body above it and the hook as the system sets it up.</summary>
    private sealed class ContactFixture : IDisposable
    {
        private readonly WheelRig _rig = new(typeof(FixContactNormalsSystem));
        private readonly Entity _ground;
        private readonly Entity _car;

        public ContactFixture()
        {
            _ground = _rig.Ground(0);
            _car = _rig.Car(new Vector3(0, 0.7f, 0));
            Other = _rig.Car(new Vector3(5, 0.7f, 0));
            _rig.Step();
            Job = new FixContactNormalsSystem.ContactsJob
            {
                GroundMask = WheelRig.GroundLayer,
                World = _rig.Manager.GetSingleton<PhysicsWorldSingleton>().PhysicsWorld,
            };
        }

        public FixContactNormalsSystem.ContactsJob Job { get; }

        public Entity Other { get; }

        /// <summary>A contact of the car with the ground at <paramref name="point"/> on the ground's face.</summary>
        public ContactPoint Contact(float penetration, bool groundIsB, Vector3 outward, Vector3? point = null)
        {
            var p = point ?? new Vector3(0.3f, 0, -0.4f);
            return new ContactPoint
            {
                EntityA = groundIsB ? _car : _ground,
                EntityB = groundIsB ? _ground : _car,
                PointA = p,
                PointB = p,
                Normal = groundIsB ? -outward : outward,
                Penetration = penetration,
            };
        }

        public void Dispose() => _rig.Dispose();
    }
}
