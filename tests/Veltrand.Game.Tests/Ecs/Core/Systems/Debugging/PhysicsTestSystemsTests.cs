/*
 * Checks the debugging systems for physics in a WheelRig world. The kick test creates the input
 * singletons, builds two cars with the Car helper, and steps first without and then with the
 * control pressed. The log test routes the log into a capturing sink and compares the lines
 * written before and after one physics step.
 */
using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems.Debugging;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using Veltrand.Game.Tests.Ecs.Core.Systems.Physics;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.Debugging;

/// <summary>The hand checks of the physics: the upward kick on the lock-differential control and the step logs.</summary>
public sealed class PhysicsTestSystemsTests
{
    [Fact]
    public void Each_press_kicks_only_the_car_of_the_first_front_wheel_and_no_press_kicks_none()
    {
        using var rig = new WheelRig(typeof(TestImpulseSystem));
        rig.Manager.CreateSingleton(new CarInputEcs());
        rig.Manager.CreateSingleton(new CarInputEventsEcs());

        // Bodies without colliders: the step leaves their velocities to the kick.
        var first = Car(rig, new Vector3(0, 0, 0));
        var second = Car(rig, new Vector3(10, 0, 0));
        // Three steps without a press come first, so the velocities seen later can only stem from
        // the press.
        rig.Step(3);
        Assert.All([first, second], c => Assert.Equal(default, rig.Get<PhysicsVelocity>(c)));

        rig.Manager.SetSingleton(new CarInputEventsEcs { LockDiff = true });
        rig.Step();

        var kicked = rig.Get<PhysicsVelocity>(first);
        // An impulse of 1000 on a mass of 800 gives 1000 / 800 = 1.25 m/s upward.
        Assert.Equal(new Vector3(0, 1000 / 800f, 0), kicked.Linear);
        // The impulse acts at a wheel, away from the centre of mass, so the body must start to
        // spin as well.
        Assert.NotEqual(Vector3.Zero, kicked.Angular);
        Assert.Equal(default, rig.Get<PhysicsVelocity>(second));
    }

    [Fact]
    public void A_body_at_rest_logs_that_it_moved_0_and_its_velocity_predicts_0()
    {
        var log = new CapturingLogSink();
        // The scope opens before the rig is built and, as locals are disposed in reverse, closes
        // after it, so the rig's whole life is captured.
        using var scope = Log.BeginScope(log);
        using var rig = new WheelRig(typeof(TestBeforePhysicsSystem), typeof(TestAfterPhysicsSystem));
        var body = rig.Car(new Vector3(0, 2, 0));
        rig.Manager.AddComponent(body, new TestPhysicsTagEcs());

        rig.Step();

        Assert.Equal(new Vector3(0, 2, 0), rig.Get<TestPhysicsTagEcs>(body).PrevPos);
        // The frame number is left unchecked by matching only both ends. The time step is 1/60 as
        // a float prints it.
        Assert.Contains(log.Lines, l => l.Message.StartsWith("[test before] frame=", StringComparison.Ordinal) && l.Message.EndsWith(", y=2, dt=0.016666668", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Message.StartsWith("[test after] frame=", StringComparison.Ordinal) && l.Message.EndsWith("delta=0, delta2=0", StringComparison.Ordinal));
    }

    /// <summary>A car body with four wheels in socket order (the index-0 wheel listed last), mass 800.</summary>
    private static Entity Car(WheelRig rig, Vector3 position)
    {
        // No motion is requested here; mass and velocity are added by hand, so the expected 1.25
        // m/s rests on known numbers.
        var car = rig.Car(position, motion: null);
        rig.Manager.AddComponent(car, PhysicsMass.CreateDynamic(800, new Vector3(900, 1000, 400), Vector3.Zero));
        rig.Manager.AddComponent(car, new PhysicsVelocity());
        rig.Manager.AddComponent(car, new LocalToWorld(Matrix4x4.CreateTranslation(position)));
        // Counting down creates the rear wheels first, so taking the first wheel found, instead of
        // looking for index 0, would kick at the wrong place.
        for (var index = 3; index >= 0; index--)
        {
            var wheel = rig.Manager.CreateEntity();
            rig.Manager.AddComponent(wheel, new WheelUnitEcs { Car = car, Index = index });
            // Even indices sit on the left and indices below 2 in front: index 0 is at (-0.8,
            // -0.3, 1.3) from the body and index 3 at (0.8, -0.3, -1.3).
            rig.Manager.AddComponent(wheel, new LocalToWorld(Matrix4x4.CreateTranslation(position + new Vector3(index % 2 == 0 ? -0.8f : 0.8f, -0.3f, index < 2 ? 1.3f : -1.3f))));
        }

        return car;
    }
}
