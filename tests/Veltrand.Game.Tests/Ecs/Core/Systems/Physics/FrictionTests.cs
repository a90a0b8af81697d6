/*
 * Checks the numbers that the friction and torque systems give for a wheel, each test in its own
 * WheelRig world holding just the systems it names. A test puts a car and wheels in the rig,
 * writes the input components by hand and steps. AfterCarPhysics looks inside the step: it is
 * needed for forces and torques that the reset system clears before Step returns, and it also
 * reads the body velocities. Expected values are worked from the step length, the car's mass and
 * the wheel radius.
 */
using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems.Physics;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.Physics;

/// <summary>Friction forces from the load, the wheel's torque balance, the friction impulses and the end-of-step reset.</summary>
public sealed class FrictionTests
{
    /// <summary>
    /// Expected impulses are force times this, so it must equal the time step the rig runs: 600 ×
    /// 1/60 = 10, which changes an 800 kg car's speed by 0.0125.
    /// </summary>
    private const float Dt = 1f / 60;

    [Fact]
    public void Grounded_wheels_get_load_times_coefficient_and_wheels_in_the_air_zero_for_the_whole_step()
    {
        using var rig = new WheelRig(typeof(DynamicForwardFrictionForceSystem), typeof(DynamicSideForceSystem), typeof(ResetTorquesAndForcesSystem));
        var car = rig.Car(new Vector3(0, 3, 0));
        var wheel = rig.Wheel(car, Vector3.Zero);
        var noSide = rig.Wheel(car, Vector3.Zero);
        rig.Manager.RemoveComponent<DynamicSideFrictionTagEcs>(noSide);
        var unloaded = rig.Wheel(car, Vector3.Zero);
        foreach (var w in new[] { wheel, noSide, unloaded })
        {
            rig.Touch(w, new Vector3(0, 2, 0));
            rig.Set(w, new SprungForceEcs { Value = w == unloaded ? 0 : 1000 });
            rig.Set(w, new ForwardFrictionEcs { Value = 0.8f });
            rig.Set(w, new SideFrictionEcs { Value = 0.6f });
        }

        var seen = new List<(float Forward, float Side, float NoSide, float Unloaded)>();
        // Read inside the step, after the force systems have written and before the reset clears
        // their results; after Step the values would be 0 whatever the systems did.
        rig.AfterCarPhysics = _ => seen.Add((rig.Get<ForwardFrictionForceEcs>(wheel).Value, rig.Get<SideFrictionForceEcs>(wheel).Value,
            rig.Get<SideFrictionForceEcs>(noSide).Value, rig.Get<ForwardFrictionForceEcs>(unloaded).Value));

        rig.Step();
        rig.Manager.SetComponentEnabled<IsOnGroundTagEcs>(wheel, false);
        rig.Step();

        Assert.Equal((800f, 600f, 0f, 0f), seen[0]);
        Assert.Equal((0f, 0f, 0f, 0f), seen[1]); // cleared after the first step, and in the air nothing writes it again
    }

    /// <summary>
    /// The brake works against the spin and joins the motor in the active torque; the imbalance
    /// then takes off friction × radius with the sign of the slip. With motor 200 and friction 1000
    /// that is 1000 × 0.3 = 300: slip 2 gives 200 - 300 = -100, slip -2 gives 200 + 300 = 500.
    /// Braking is true where the brake of a spinning wheel outweighs a motor that is idle or pushes
    /// with the spin; a reverse motor gives -400 - 50 = -450 and false.
    /// </summary>
    public static TheoryData<string, float, float, float, double, float, double, double, bool> Torques => new()
    {
        // what, motor, brake, previous spin, previous slip, friction force; active torque, imbalance, braking (radius 0.3)
        { "spinning forward, brake only", 0, 100, 5, 0, 0, -100, -100, true },
        { "motor above the brake", 150, 100, 5, 0, 0, 50, 50, false },
        { "motor equal to the brake", 100, 100, 5, 0, 0, 0, 0, false },
        { "motor below the brake", 50, 100, 5, 0, 0, -50, -50, true },
        { "reverse motor and brake while rolling forward push together", -400, 50, 5, 0, 0, -450, -450, false },
        { "a wheel that does not spin ignores the brake", 0, 100, 0, 2, 1000, 0, -300, false },
        { "positive slip: the friction torque is taken off", 200, 0, 5, 2, 1000, 200, -100, false },
        { "negative slip: added", 200, 0, 5, -2, 1000, 200, 500, false },
        { "slip exactly 0: left out", 200, 0, 5, 0, 1000, 200, 200, false },
    };

    [Theory]
    [MemberData(nameof(Torques))]
    public void The_torque_balance_works_the_brake_against_the_spin_and_the_friction_against_the_slip(string what, float motor, float brake, float spin, double slip, float friction, double active, double imbalance, bool braking)
    {
        // Without the reset system in the rig, TorqueEcs keeps its values after Step and can be
        // read directly.
        using var rig = new WheelRig(typeof(ResultWheelTorqueSystem));
        var wheel = rig.Wheel(rig.Car(new Vector3(0, 3, 0)), Vector3.Zero, radius: 0.3f);
        rig.Set(wheel, new MotorTorqueEcs { Value = motor });
        rig.Set(wheel, new BrakeTorqueEcs { AbsTorque = brake });
        rig.Set(wheel, new AngularSpeedEcs { Value = spin });
        rig.Set(wheel, new ForwardWheelSlippageEcs { SlipRatio = slip });
        rig.Set(wheel, new ForwardFrictionForceEcs { Value = friction });

        rig.Step(); // in the air too: the balance takes every wheel

        var torque = rig.Get<TorqueEcs>(wheel);
        Assert.True(Math.Abs(active - torque.ActiveTorque) < 1e-4, $"{what}: active {torque.ActiveTorque}");
        Assert.True(Math.Abs(imbalance - torque.TorqueImbalance) < 1e-3, $"{what}: imbalance {torque.TorqueImbalance}");
        Assert.Equal(braking, torque.Braking);
    }

    /// <summary>
    /// The impulse is step × force with the sign of the slip ratio: 60000 / 60 = 1000, and 1000 /
    /// 800 = 1.25 from rest. When braking, it must also work against the contact point's motion,
    /// else it is dropped, and it takes at most a quarter of the point's speed: 10 becomes 7.5
    /// although 1e6 / 60 asks for far more. The plain step × force rows look at the centre, since
    /// an off-centre impulse also turns the car, which would show at the point.
    /// </summary>
    public static TheoryData<string, float, double, bool, float, bool, float> ForwardImpulses => new()
    {
        // what, forward speed of the car, slip ratio, braking, friction force; whether the contact point (else the
        // centre, where an impulse J shows as J / 800 kg) is looked at, and its forward speed after the impulses
        { "not braking: the whole sign × step × force, however large", 0, 3, false, 60000, false, 1000f / 800 },
        { "a slip ratio of exactly 0: nothing", 10, 0, false, 60000, false, 10 },
        { "a force below 0.0001: nothing", 10, 3, false, 0.00009f, false, 10 },
        { "braking forward, negative slip: a quarter of the point's momentum at most", 10, -3, true, 1e6f, true, 7.5f },
        { "braking forward, small force: step × force", 10, -3, true, 600, false, 10 - (10f / 800) },
        { "braking forward, positive slip: nothing", 10, 3, true, 1e6f, true, 10 },
        { "braking backward, positive slip: forward, a quarter at most", -10, 3, true, 1e6f, true, -7.5f },
        { "braking backward, negative slip: nothing", -10, -3, true, 1e6f, true, -10 },
        { "braking a standing car: nothing", 0, -3, true, 1e6f, true, 0 },
    };

    [Theory]
    [MemberData(nameof(ForwardImpulses))]
    public void The_forward_impulse_follows_the_slip_and_a_braking_wheel_never_overshoots(string what, float speed, double slip, bool braking, float force, bool atPoint, float expected)
    {
        using var rig = new WheelRig(typeof(ApplyWheelForwardForcesSystem));
        var car = rig.Car(new Vector3(0, 3, 0));
        rig.Set(car, new PhysicsVelocity { Linear = new Vector3(0, 0, speed) });
        var contact = new Vector3(0.8f, 2.3f, 1.3f);
        ForwardWheel(rig, car, contact, slip, braking, force);
        // NaN fails the comparison at the end, so a hook that never ran cannot pass for a correct
        // result; the rows read at the centre, which start from zero, expect a speed other than 0.
        var pointSpeed = float.NaN;
        var linear = Vector3.Zero;
        rig.AfterCarPhysics = physics =>
        {
            var body = physics.GetBodyIndex(car);
            pointSpeed = physics.GetLinearVelocity(body, contact).Z;
            linear = physics.GetLinearVelocity(body);
        };

        rig.Step();

        var observed = atPoint ? pointSpeed : linear.Z;
        Assert.True(MathF.Abs(expected - observed) < 1e-4f, $"{what}: {observed}");
    }

    [Fact]
    public void A_later_braking_wheel_sees_the_velocity_the_earlier_one_left()
    {
        using var rig = new WheelRig(typeof(ApplyWheelForwardForcesSystem));
        var car = rig.Car(new Vector3(0, 3, 0));
        rig.Set(car, new PhysicsVelocity { Linear = new Vector3(0, 0, 10) });
        var contact = new Vector3(0, 2.3f, 1.3f);
        ForwardWheel(rig, car, contact, -3, true, 1e6f);
        ForwardWheel(rig, car, contact, -3, true, 1e6f);
        var pointSpeed = float.NaN;
        rig.AfterCarPhysics = physics => pointSpeed = physics.GetLinearVelocity(physics.GetBodyIndex(car), contact).Z;

        rig.Step();

        // The first wheel takes a quarter of 10 and leaves 7.5, the second a quarter of that and
        // leaves 5.625. If both read the starting speed, each would take 2.5 and 5 would remain.
        Assert.Equal(10 * 0.75f * 0.75f, pointSpeed, 4);
    }

    /// <summary>
    /// NaN marks the row that is checked at the car's centre against step × force: 600 / 60 / 800 =
    /// 0.0125, so 2 becomes 1.9875. The large force would give 1e6 / 60 = 16667, more than enough
    /// to reverse the motion, so the cap decides and the point goes from 2 to 1.75.
    /// </summary>
    public static TheoryData<string, float, float, float> SideImpulses => new()
    {
        // what, side speed of the contact (along the axle), side force; expected side speed of the point after
        { "no side speed: nothing", 0, 1e6f, 0 },
        { "a small force: step × force against the motion", 2, 600, float.NaN },
        { "a large force: an eighth of what would stop the point", 2, 1e6f, 2 * 0.875f },
        { "to the left: the same, mirrored", -2, 1e6f, -2 * 0.875f },
    };

    [Theory]
    [MemberData(nameof(SideImpulses))]
    public void The_side_impulse_works_against_the_side_motion_and_takes_at_most_an_eighth_of_it(string what, float sideSpeed, float force, float expected)
    {
        using var rig = new WheelRig(typeof(ApplySideFrictionForceSystem));
        var car = rig.Car(new Vector3(0, 3, 0));
        rig.Set(car, new PhysicsVelocity { Linear = new Vector3(sideSpeed, 0, 5) });
        var contact = new Vector3(0.8f, 2.3f, 1.3f);
        var wheel = rig.Wheel(car, new Vector3(0.8f, -0.3f, 1.3f));
        rig.Touch(wheel, contact);
        // Nothing in this rig works out the contact velocity, so it is written by hand. The car
        // does not turn at the start, so every point of it moves at the linear velocity set above.
        rig.Set(wheel, new ContactWorldLinearVelocityEcs { Velocity = new Vector3(sideSpeed, 0, 5) });
        rig.Set(wheel, new SideFrictionForceEcs { Value = force });
        var pointSide = float.NaN;
        var linear = Vector3.Zero;
        rig.AfterCarPhysics = physics =>
        {
            var body = physics.GetBodyIndex(car);
            pointSide = physics.GetLinearVelocity(body, contact).X;
            linear = physics.GetLinearVelocity(body);
        };

        rig.Step();

        if (float.IsNaN(expected))
        {
            Assert.Equal(sideSpeed - (MathF.Sign(sideSpeed) * Dt * force / 800), linear.X, 5);
        }
        else
        {
            Assert.True(MathF.Abs(expected - pointSide) < 1e-4f, $"{what}: {pointSide}");
        }
    }

    public static TheoryData<string> SkippedSideWheels => new() { "no side-friction tag", "in the air", "no enabled contact" };

    [Theory]
    [MemberData(nameof(SkippedSideWheels))]
    public void Wheels_without_side_friction_or_contact_get_no_side_impulse(string what)
    {
        using var rig = new WheelRig(typeof(ApplySideFrictionForceSystem), typeof(ApplyWheelForwardForcesSystem));
        var car = rig.Car(new Vector3(0, 3, 0));
        var velocity = new Vector3(2, 0, 5);
        rig.Set(car, new PhysicsVelocity { Linear = velocity });
        // Losing the side-friction tag says nothing about forward friction, so that case gets
        // force 0 to keep a forward impulse out of the result. In the other two the force stays
        // large and shows that the forward system skips the wheel too.
        var wheel = ForwardWheel(rig, car, new Vector3(0.8f, 2.3f, 1.3f), 3, false, what == "no side-friction tag" ? 0 : 1e5f);
        rig.Set(wheel, new ContactWorldLinearVelocityEcs { Velocity = velocity });
        rig.Set(wheel, new SideFrictionForceEcs { Value = 1e5f });
        // Each case takes away one condition. The contact and the ground tag are switched off, not
        // removed, so their data stay.
        switch (what)
        {
            case "no side-friction tag":
                rig.Manager.RemoveComponent<DynamicSideFrictionTagEcs>(wheel);
                break;
            case "in the air":
                rig.Manager.SetComponentEnabled<IsOnGroundTagEcs>(wheel, false);
                break;
            default:
                rig.Manager.SetComponentEnabled<GroundContactEcs>(wheel, false);
                break;
        }

        var after = Vector3.Zero;
        rig.AfterCarPhysics = physics => after = physics.GetLinearVelocity(physics.GetBodyIndex(car));

        rig.Step();

        // Exact equality: even a tiny impulse from either system would fail, and so would a hook
        // that never ran, as it leaves zero.
        Assert.Equal(velocity, after);
    }

    [Theory]
    [InlineData(BodyMotion.Static)]
    [InlineData(BodyMotion.Kinematic)]
    [InlineData(null)]
    public void Wheels_of_a_body_that_is_not_dynamic_are_passed_over_by_both_impulses(BodyMotion? motion)
    {
        var log = new CapturingLogSink();
        using var sink = Log.BeginScope(log);
        using var rig = new WheelRig(typeof(ApplySideFrictionForceSystem), typeof(ApplyWheelForwardForcesSystem));
        var car = rig.Car(new Vector3(0, 3, 0), motion: motion);
        var wheel = ForwardWheel(rig, car, new Vector3(0.8f, 2.3f, 1.3f), 3, true, 1e5f);
        rig.Set(wheel, new ContactWorldLinearVelocityEcs { Velocity = new Vector3(2, 0, 5) });
        rig.Set(wheel, new SideFrictionForceEcs { Value = 1e5f });
        if (motion == BodyMotion.Kinematic)
        {
            rig.Set(car, new PhysicsVelocity { Linear = new Vector3(2, 0, 5) });
        }

        rig.Step();

        // Passing over must be quiet: a log line naming either system fails the test. For the
        // static car and the one with null motion this is the whole check.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains(nameof(ApplySideFrictionForceSystem)) || l.Message.Contains(nameof(ApplyWheelForwardForcesSystem)));
        if (motion == BodyMotion.Kinematic)
        {
            Assert.Equal(new Vector3(2, 0, 5), rig.Get<PhysicsVelocity>(car).Linear);
        }
    }

    [Fact]
    public void Every_per_step_torque_and_force_is_cleared_at_the_end_of_the_step()
    {
        using var rig = new WheelRig(typeof(ResultWheelTorqueSystem), typeof(ResetTorquesAndForcesSystem));
        var wheel = rig.Wheel(rig.Car(new Vector3(0, 3, 0)), Vector3.Zero);
        rig.Set(wheel, new MotorTorqueEcs { Value = 10 });
        rig.Set(wheel, new BrakeTorqueEcs { AbsTorque = 50 });
        rig.Set(wheel, new ResistanceTorqueEcs { AbsTorque = 5 });
        rig.Set(wheel, new AngularSpeedEcs { Value = 3 });
        rig.Set(wheel, new ForwardFrictionForceEcs { Value = 400 });
        rig.Set(wheel, new SideFrictionForceEcs { Value = 300 });
        rig.Manager.AddComponent(wheel, new LinearImpulseEcs { Value = Vector3.One });
        // Motor 10 against brake 50 at spin 3 means braking. Seeing true inside the step proves
        // that TorqueEcs was filled, since the check for default after the step would pass on an
        // untouched component too.
        var braking = false;
        rig.AfterCarPhysics = _ => braking = rig.Get<TorqueEcs>(wheel).Braking;

        rig.Step();

        Assert.True(braking);
        Assert.Equal(default, rig.Get<TorqueEcs>(wheel));
        Assert.Equal(default, rig.Get<MotorTorqueEcs>(wheel));
        Assert.Equal(default, rig.Get<BrakeTorqueEcs>(wheel));
        Assert.Equal(default, rig.Get<ResistanceTorqueEcs>(wheel));
        Assert.Equal(default, rig.Get<ForwardFrictionForceEcs>(wheel));
        Assert.Equal(default, rig.Get<SideFrictionForceEcs>(wheel));
        Assert.Equal(default, rig.Get<LinearImpulseEcs>(wheel));
        Assert.Equal(3f, rig.Get<AngularSpeedEcs>(wheel).Value); // the spin carries over
    }

    /// <summary>
    /// Makes a wheel whose slip, braking flag and friction force are given outright, as the rigs
    /// that use it run just the apply systems and nothing that works these values out. The contact
    /// is independent of the wheel's mounting point, so callers choose it freely.
    /// </summary>
    private static Entity ForwardWheel(WheelRig rig, Entity car, Vector3 contact, double slip, bool braking, float force)
    {
        var wheel = rig.Wheel(car, new Vector3(0.8f, -0.3f, 1.3f));
        rig.Touch(wheel, contact);
        rig.Set(wheel, new ForwardWheelSlippageEcs { SlipRatio = slip });
        rig.Set(wheel, new TorqueEcs { Braking = braking });
        rig.Set(wheel, new ForwardFrictionForceEcs { Value = force });
        return wheel;
    }
}
