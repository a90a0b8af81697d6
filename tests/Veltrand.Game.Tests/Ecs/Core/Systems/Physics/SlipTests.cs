/*
 * Tests the chain from wheel motion to spin one link at a time: point velocities, slip angle, then
 * slip ratio and angular speed. Each rig holds just the systems under test, so a test writes by
 * hand the inputs that other systems would supply, such as contact velocity, wheel rotation or
 * torque. After one step it reads the component the system writes. Where a system must leave a
 * wheel alone, the component is first filled with a recognisable value that has to survive.
 */
using System.Numerics;
using Veltrand.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems.Physics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;
using Veltrand.Game.Tests.Ecs.Roads;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.Physics;

/// <summary>Wheel point velocities, slip angle, slip ratio and wheel spin.</summary>
public sealed class SlipTests
{
    [Fact]
    public void A_car_spinning_in_place_moves_its_left_and_right_mounts_in_opposite_directions()
    {
        using var rig = new WheelRig(typeof(UpdateWheelWorldLinearVelocitySystem));
        var car = rig.Car(new Vector3(0, 3, 0));
        rig.Set(car, new PhysicsVelocity { Angular = new Vector3(0, 2, 0) });
        var left = rig.Wheel(car, new Vector3(-0.8f, 0, 0));
        var right = rig.Wheel(car, new Vector3(0.8f, 0, 0));

        rig.Step();

        // With a yaw rate of 2 and the mount at x = -0.8, ω × r gives z = -(2 × -0.8) = 1.6, and
        // the mirrored mount gives -1.6.
        Assert.Equal(new Vector3(0, 0, 1.6f), rig.Get<WorldLinearVelocityEcs>(left).Value, new Vector3Comparer(1e-5f));
        Assert.Equal(new Vector3(0, 0, -1.6f), rig.Get<WorldLinearVelocityEcs>(right).Value, new Vector3Comparer(1e-5f));
    }

    [Fact]
    public void The_contact_velocity_includes_the_rotation_and_a_standing_point_has_no_direction()
    {
        using var rig = new WheelRig(typeof(UpdateWheelContactWorldLinearVelocitySystem));
        var car = rig.Car(new Vector3(0, 3, 0));
        rig.Set(car, new PhysicsVelocity { Linear = new Vector3(0, 0, 4), Angular = new Vector3(2, 0, 0) });
        var wheel = rig.Wheel(car, new Vector3(0.8f, -0.3f, 1.3f));
        rig.Touch(wheel, new Vector3(0.8f, 2, 1.3f)); // r = (0.8, -1, 1.3) from the centre: ω × r = (0, -2.6, -2)
        // The standing wheel needs a car of its own, because the first car's motion would reach it
        // as well.
        var standing = rig.Wheel(rig.Car(new Vector3(10, 3, 0)), Vector3.Zero);
        rig.Touch(standing, new Vector3(10, 2, 0));

        rig.Step();

        var moving = rig.Get<ContactWorldLinearVelocityEcs>(wheel);
        // The car's own 4 m/s forward and the rotation's -2 add up to 2 along z.
        Assert.Equal(new Vector3(0, -2.6f, 2), moving.Velocity, new Vector3Comparer(1e-5f));
        Assert.Equal(Vector3.Normalize(moving.Velocity), moving.VelocityDir.V, new Vector3Comparer(1e-6f));
        Assert.Equal(Vector3.Zero, rig.Get<ContactWorldLinearVelocityEcs>(standing).Velocity);
        // A zero velocity cannot be normalised, so the direction is left uncreated and readers
        // have to check IsCreated first.
        Assert.False(rig.Get<ContactWorldLinearVelocityEcs>(standing).VelocityDir.IsCreated());
    }

    [Theory]
    [InlineData(BodyMotion.Static)]
    [InlineData(BodyMotion.Kinematic)]
    [InlineData(null)]
    public void Wheels_of_a_body_that_is_not_dynamic_keep_their_point_velocities(BodyMotion? motion)
    {
        using var rig = new WheelRig(typeof(UpdateWheelWorldLinearVelocitySystem), typeof(UpdateWheelContactWorldLinearVelocitySystem));
        var wheel = rig.Wheel(rig.Car(new Vector3(0, 3, 0), motion: motion), Vector3.Zero);
        rig.Touch(wheel, new Vector3(0, 2, 0));
        // The car has no velocity set, so a system that did compute the point velocities would
        // hardly arrive at this vector.
        var old = new Vector3(1, 2, 3);
        rig.Set(wheel, new WorldLinearVelocityEcs { Value = old });
        rig.Set(wheel, new ContactWorldLinearVelocityEcs { Velocity = old });

        rig.Step();

        Assert.Equal(old, rig.Get<WorldLinearVelocityEcs>(wheel).Value);
        Assert.Equal(old, rig.Get<ContactWorldLinearVelocityEcs>(wheel).Velocity);
    }

    /// <summary>
    /// Above a forward speed of 0.1 the angle is atan2 of the side and forward speeds, both taken
    /// without sign: (10, -10) gives π/4, not 3π/4. At 0.1 and below another form applies. The two
    /// do not meet at the limit, as a side speed of 0.05 gives 0.01 at 0.1 but about 0.46 at
    /// 0.1001, so the rows on either side pin down which form owns the limit itself.
    /// </summary>
    public static TheoryData<string, float, float, float, float> SlipAngles => new()
    {
        // what, yaw of the wheel, velocity x, velocity z, expected slip angle
        { "forward 10, side 10", 0, 10, 10, MathF.PI / 4 },
        { "forward 5, side 0", 0, 0, 5, 0 },
        { "rolling backwards: the same as forwards", 0, 10, -10, MathF.PI / 4 },
        { "forward exactly 0.1: low-speed form, 2 × 0.05 × 0.1", 0, 0.05f, 0.1f, 0.01f },
        { "forward 0.1001: atan2", 0, 0.05f, 0.1001f, (float)Math.Atan2(0.05f, 0.1001f) },
        { "standing, side 1: 2 × 1 × 0.1", 0, 1, 0, 0.2f },
        { "a wheel turned 90° rolls along x", MathF.PI / 2, 7, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(SlipAngles))]
    public void The_slip_angle_is_the_unsigned_angle_between_heading_and_contact_velocity(string what, float yaw, float vx, float vz, float expected)
    {
        using var rig = new WheelRig(typeof(WheelSlipAngleSystem));
        var wheel = rig.Wheel(rig.Car(new Vector3(0, 3, 0)), Vector3.Zero, material: rig.Material(TestMaterials.Peaks(10, peakAngle: 0.1f)));
        rig.Touch(wheel, new Vector3(0, 2, 0));
        // A quarter turn about y points the wheel's forward axis along world x, which makes a
        // velocity of 7 along x pure rolling.
        rig.Set(wheel, new WorldRotationEcs { Value = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) });
        rig.Set(wheel, new ContactWorldLinearVelocityEcs { Velocity = new Vector3(vx, 0, vz) });

        rig.Step();

        Assert.True(MathF.Abs(expected - rig.Get<SlipAngleEcs>(wheel).Value) < 1e-6f, $"{what}: {rig.Get<SlipAngleEcs>(wheel).Value}");
    }

    [Fact]
    public void A_wheel_in_the_air_or_without_side_friction_keeps_its_slip_angle()
    {
        using var rig = new WheelRig(typeof(WheelSlipAngleSystem));
        var car = rig.Car(new Vector3(0, 3, 0));
        var flying = rig.Wheel(car, Vector3.Zero);
        var noSide = rig.Wheel(car, Vector3.Zero);
        rig.Touch(noSide, new Vector3(0, 2, 0));
        // This wheel does touch the ground, so the missing tag alone must keep it out. The other
        // wheel has the opposite state: no contact.
        rig.Manager.RemoveComponent<DynamicSideFrictionTagEcs>(noSide);
        foreach (var wheel in new[] { flying, noSide })
        {
            rig.Set(wheel, new SlipAngleEcs { Value = 0.3f });
            // This velocity would give π/4, about 0.785, if either wheel were processed, so a
            // remaining 0.3 proves it was skipped.
            rig.Set(wheel, new ContactWorldLinearVelocityEcs { Velocity = new Vector3(5, 0, 5) });
        }

        rig.Step();

        Assert.Equal(0.3f, rig.Get<SlipAngleEcs>(flying).Value);
        Assert.Equal(0.3f, rig.Get<SlipAngleEcs>(noSide).Value);
    }

    /// <summary>One row of the slip integration: the wheel's state before the step and what it must be after.</summary>
    public sealed record SlipCase(string What, double Imbalance, double Active, bool Braking, double Slip, double LastDelta, float Spin, float Speed, double Peak, float Radius,
        double ExpectedSlip, double ExpectedLastDelta, float ExpectedSpin = float.NaN, float ExpectedSlipSpeed = float.NaN)
    {
        /// <summary>
        /// Gives the test runner the short description as the case's name in place of the record's
        /// full list of values.
        /// </summary>
        public override string ToString() => What;
    }

    /// <summary>
    /// A change is first cut to ±1, so 6000 N·m asks for 2 and gets 1; under braking it may be
    /// larger. A change against the previous one is held to half of that one: -1 after +0.8 becomes
    /// -0.4. The sum is then limited to ±30, and last it stops at 0 or at the peak if it would
    /// cross them. LastDelta is taken between those two steps: 29.5 to 30 records 0.5, but a stop
    /// at the peak 0.5 still records the full 1.
    /// </summary>
    public static TheoryData<SlipCase> SlipCases => new()
    {
        new("300 N·m over 1/60 s: +0.1", 300, 300, false, 0, 0, 0, 10, 2, 0.5f, 0.1, 0.1),
        new("6000 N·m: +2, cut to +1", 6000, 6000, false, 0, 0, 0, 10, 2, 0.5f, 1, 1),
        new("repeated positive changes stop at 30", 6000, 6000, false, 29.5, 1, 1, 10, 2, 0.5f, 30, 0.5),
        new("repeated negative changes stop at -30", -6000, -6000, false, -29.5, -1, 1, 10, 2, 0.5f, -30, -0.5),
        new("0 + 1 crosses the peak 0.5: snapped there", 6000, 6000, false, 0, 0, 0, 10, 0.5, 0.5f, 0.5, 1),
        new("-0.4 + 1 crosses 0: snapped there", 6000, 6000, false, -0.4, 0, 1, 10, 2, 0.5f, 0, 1),
        new("-1 against a previous +0.8: halved to -0.4", -6000, -6000, false, 0, 0.8, 0, 10, 2, 0.5f, -0.4, -0.4),
        new("braked at 0.05 m/s: aims at -50, clamped to -30, stops at the peak", -500, -500, true, 0, 0, 1, 0.05f, 10, 0.5f, -10, -30),
        new("braked at 20 m/s with a positive change: kept", 300, -200, true, 5, 0, 40, 20, 10, 0.5f, 5, 0),
        new("0.05 N·m: halved", 0.05, 0.05, false, 8, 0.3, 0, 10, 10, 0.5f, 4, 0.3),
        new("no torque: cleared", 0, 0, false, 8, 0.3, 0, 10, 10, 0.5f, 0, 0.3),
        new("a standing wheel slipping against its torque restarts from 0", 300, 300, false, -5, 0, 0.01f, 10, 2, 0.5f, 0.1, 0.1),
        new("10 m/s at 10 %: 1 m/s slip, 22 rad/s spin clamped to 4π", 0, 1, false, 10, 0, 30, 10, 20, 0.5f, 10, 0, 12.566371f, 1f),
        new("rolling backwards at 3 m/s", 0, 0, false, 0, 0, 0, -3, 10, 0.5f, 0, 0, -6f, 0f),
    };

    [Theory]
    [MemberData(nameof(SlipCases))]
    public void The_slip_ratio_integrates_the_torque_imbalance_and_the_spin_follows_from_it(SlipCase c)
    {
        using var rig = new WheelRig(typeof(WheelSlipRatioSystem));
        // The wheel is given no ground contact, and the integration runs all the same.
        var wheel = rig.Wheel(rig.Car(new Vector3(0, 3, 0)), Vector3.Zero, radius: c.Radius, material: rig.Material(TestMaterials.Peaks(c.Peak)));
        rig.Set(wheel, new TorqueEcs { TorqueImbalance = c.Imbalance, ActiveTorque = c.Active, Braking = c.Braking });
        rig.Set(wheel, new ForwardWheelSlippageEcs { SlipRatio = c.Slip, LastDelta = c.LastDelta });
        // The starting spin matters to some rows. A slip of -0.4 under positive torque has a spin
        // of 1, since a standing wheel slipping against its torque restarts from 0 and would end
        // at 1 instead of stopping at 0.
        rig.Set(wheel, new AngularSpeedEcs { Value = c.Spin });
        rig.Set(wheel, new ContactWorldLinearVelocityEcs { Velocity = new Vector3(0, 0, c.Speed) });

        rig.Step();

        var slip = rig.Get<ForwardWheelSlippageEcs>(wheel);
        Assert.True(Math.Abs(c.ExpectedSlip - slip.SlipRatio) < 1e-6, $"{c.What}: slip {slip.SlipRatio}");
        Assert.True(Math.Abs(c.ExpectedLastDelta - slip.LastDelta) < 1e-6, $"{c.What}: last change {slip.LastDelta}");
        // Only the last two rows state a spin. The slip is a percentage of the rolling speed: 10
        // m/s on a 0.5 m radius is 20 rad/s, 10 % more is 22, and the clamp brings it to 4π.
        // Rolling at -3 m/s without slip gives -6 rad/s.
        if (!float.IsNaN(c.ExpectedSpin))
        {
            Assert.Equal(c.ExpectedSpin, rig.Get<AngularSpeedEcs>(wheel).Value, 5);
            Assert.Equal(c.ExpectedSlipSpeed, slip.SlipSpeed, 5);
        }
    }

    [Fact]
    public void The_spin_of_a_wheel_on_a_standing_car_is_zero_whatever_its_slip()
    {
        using var rig = new WheelRig(typeof(WheelSlipRatioSystem));
        var wheel = rig.Wheel(rig.Car(new Vector3(0, 3, 0)), Vector3.Zero, material: rig.Material(TestMaterials.Peaks(10)));
        // The active torque keeps the slip of 25 from being cleared, as happens with no torque at
        // all. The zero spin then comes from the zero speed that the slip multiplies, not from a
        // lost slip.
        rig.Set(wheel, new TorqueEcs { TorqueImbalance = 0, ActiveTorque = 100 });
        rig.Set(wheel, new ForwardWheelSlippageEcs { SlipRatio = 25 });

        rig.Step();

        Assert.Equal(0f, rig.Get<AngularSpeedEcs>(wheel).Value);
    }
}
