/*
 * Tests four stability systems one at a time, each in a rig built with that system alone. A test
 * builds a car, adds the tag or wheels the system works on, sets velocities and runs one step. The
 * result is read through the rig's AfterCarPhysics callback, which has to be assigned before Step.
 * Three tests go through Seen for this, while the wheel damping test installs its own callback
 * because it needs the velocity at a point.
 */
using System.Numerics;
using Veltrand.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems.Physics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.Physics;

/// <summary>
/// The stability systems a world may create, each on the step's physics world before the solver; read there, where
/// what they did shows before the step integrates it.
/// </summary>
public sealed class OptionalStabilityTests
{
    /// <summary>
    /// Turned about all three axes, so a system that mixed up world axes and the car's own would
    /// give visibly different rates.
    /// </summary>
    private static readonly Quaternion Turned = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, -0.1f);

    [Theory]
    [InlineData(2f, 2f, -0.3f)] // rising with the ground 2 m below: stops rising at once
    [InlineData(2f, 1f, 2f)] // ground within 1.3 m: nothing
    [InlineData(-5f, 2f, -5f)] // falling faster already
    [InlineData(-0.1f, 2f, -0.3f)]
    public void A_tagged_car_without_ground_close_below_falls_at_0_3_m_s_at_least(float vertical, float groundBelow, float expected)
    {
        using var rig = new WheelRig(typeof(AntiFlySystem));
        // The car stands at height 5, so a groundBelow of 2 puts the ground at 3. The sideways 3
        // and forward 4 set below must come through unchanged; only the vertical part may be
        // lowered.
        rig.Ground(5 - groundBelow);
        var car = rig.Car(new Vector3(0, 5, 0));
        rig.Manager.AddComponent<AntiJumpTagEcs>(car);
        rig.Set(car, new PhysicsVelocity { Linear = new Vector3(3, vertical, 4) });

        Assert.Equal(new Vector3(3, expected, 4), Seen(rig, car).Linear);
    }

    [Theory]
    [InlineData(6f, 4f)]
    [InlineData(-6f, -4f)]
    [InlineData(3f, 3f)]
    public void A_tagged_car_turns_at_most_4_rad_s_about_its_own_up(float yaw, float expected)
    {
        using var rig = new WheelRig(typeof(AntiTurningSystem));
        var car = rig.Car(Vector3.Zero, Turned);
        rig.Manager.AddComponent<AntiTurningTagEcs>(car);
        WorldRates(rig, car, new Vector3(1, yaw, -2));

        // The step reports world rates, so the conjugate rotation brings them back into the car's
        // frame. There only the yaw may have been cut, with 1 and -2 left on the other two axes.
        var own = Vector3.Transform(Seen(rig, car).Angular, Quaternion.Conjugate(Turned));

        Assert.True(Vector3.Distance(new Vector3(1, expected, -2), own) < 1e-4f, own.ToString());
    }

    /// <summary>
    /// The signs follow from turning the body's own up toward the wheels' up. A negative rate about
    /// z carries +y toward +x, hence -6.67 for a lean toward +x; a positive rate about x carries +y
    /// toward +z, hence +6.67 for a lean toward +z. The yaw rate of 1 in the third row has to
    /// survive.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> TurnOvers => new()
    {
        // case, wheels' up in the body's frame, body rates before, after
        { "leaning 0.5 toward +x from rest", new Vector3(0.5f, 0.866025f, 0), Vector3.Zero, new Vector3(0, 0, -6.666667f) },
        { "already turning back faster", new Vector3(0.5f, 0.866025f, 0), new Vector3(0, 0, -6.666667f), Vector3.Zero },
        { "leaning 0.5 toward +z", new Vector3(0, 0.866025f, 0.5f), new Vector3(0, 1, 0), new Vector3(6.666667f, 1, 0) },
        { "within 0.2 both ways", new Vector3(0.199f, 0.959581f, -0.199f), new Vector3(1, 2, 3), new Vector3(1, 2, 3) },
    };

    [Theory]
    [MemberData(nameof(TurnOvers))]
    public void A_tagged_car_whose_wheels_up_leans_is_turned_back_toward_it(string @case, Vector3 up, Vector3 before, Vector3 after)
    {
        using var rig = new WheelRig(typeof(AntiTurnOverSystem));
        var car = rig.Car(Vector3.Zero, Turned);
        rig.Manager.AddComponent<AntiTurnOverTagEcs>(car);
        // The table gives the up vector in the body's frame but the component holds it in world
        // space, so it is turned with the car first.
        rig.Set(car, new CarWheelsUpVectorEcs { Value = MathUtils.NormVec3.CreateFromNorm(Vector3.Transform(up, Turned)) });
        WorldRates(rig, car, before);

        var own = Vector3.Transform(Seen(rig, car).Angular, Quaternion.Conjugate(Turned));

        Assert.True(Vector3.Distance(after, own) < 1e-3f, $"{@case}: {own}");
    }

    [Fact]
    public void The_second_wheel_flight_damping_acts_in_the_steps_world_before_the_solver()
    {
        using var rig = new WheelRig(typeof(AntiFlyWheelSystem2));
        var car = rig.Car(Vector3.Zero, Turned);
        var wheel = rig.Wheel(car, new Vector3(0.8f, -0.5f, 1.3f));
        var grounded = rig.Wheel(car, new Vector3(-0.8f, -0.5f, 1.3f));
        // Only this wheel gets a contact; the other stays in the air.
        rig.Touch(grounded, new Vector3(0, -2, 0));
        rig.Set(car, new PhysicsVelocity { Linear = new Vector3(0, 2, 1) });
        var point = rig.Get<LocalToWorld>(wheel).Position;
        var rising = 0f;
        // The car does not spin at first, so the wheel's point starts out rising at the car's 2
        // m/s. It is measured at that point because a push there also turns the car.
        rig.AfterCarPhysics = physics => rising = physics.GetLinearVelocity(physics.GetBodyIndex(car), point).Y;

        rig.Step();

        Assert.Equal(1.2f, rising, 4);
    }

    /// <summary>
    /// Takes rates about the car's own axes, turns them into world space and lets the mass convert
    /// them to the form PhysicsVelocity stores. The car must already exist with the rotation
    /// Turned, or the conversion would not match its pose.
    /// </summary>
    private static void WorldRates(WheelRig rig, Entity car, Vector3 own) =>
        rig.Set(car, new PhysicsVelocity { Angular = rig.Get<PhysicsMass>(car).AngularFromWorld(Vector3.Transform(own, Turned), Turned) });

    /// <summary>The car's velocities in the step's world after the car physics of one step.</summary>
    private static (Vector3 Linear, Vector3 Angular) Seen(WheelRig rig, Entity car)
    {
        var seen = (Vector3.Zero, Vector3.Zero);
        rig.AfterCarPhysics = physics =>
        {
            // The body index is looked up inside the callback, in the physics world of the step
            // being run.
            var body = physics.GetBodyIndex(car);
            seen = (physics.GetLinearVelocity(body), physics.GetAngularVelocity(body));
        };
        rig.Step();
        return seen;
    }
}
