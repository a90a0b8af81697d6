/*
 * Gives a car a scripted drive command, steps once and checks the motor torque, brake torque,
 * steering angle and world rotation that ScriptedDriverSystem writes to a steerable front wheel
 * and a fixed rear wheel.
 */
using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems.Debugging;
using Veltrand.Game.Tests.Ecs.Core.Systems.Physics;
using Veltrand.Game.Tests.Ecs.Roads;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.Debugging;

public sealed class ScriptedDriverSystemTests
{
    [Fact]
    public void The_script_drives_the_chosen_wheels_brakes_all_and_steers_the_steerable_ones()
    {
        using var rig = new WheelRig(typeof(ScriptedDriverSystem));
        // A heading other than zero shows that steering adds to the car's rotation: 0.4 + 0.3 =
        // 0.7 for the front wheel, 0.4 for the rear.
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        var car = rig.Car(new Vector3(0, 3, 0), heading);
        var front = rig.Wheel(car, new Vector3(-0.8f, -0.3f, 1.3f), radius: 0.3f, steerable: true);
        var rear = rig.Wheel(car, new Vector3(-0.8f, -0.3f, -1.3f), radius: 0.3f);
        // A marker value: were the undriven wheel written at all, even with 0, the 77 would be
        // gone.
        rig.Set(rear, new MotorTorqueEcs { Value = 77 });
        // The mask has one bit per wheel in the order they were added, so 0b01 drives the front
        // wheel and leaves out the rear.
        rig.Manager.AddComponent(car, new ScriptedDriveEcs { MotorTorque = 400, DrivenWheels = 0b01, Brake = 0.5f, SteeringAngle = 0.3f });

        rig.Step();

        Assert.Equal(400f, rig.Get<MotorTorqueEcs>(front).Value);
        Assert.Equal(77f, rig.Get<MotorTorqueEcs>(rear).Value); // not driven: not written
        // Braking ignores the mask and scales with the wheel's radius: 0.5 * 3000 * 0.3 = 450.
        Assert.Equal(0.5f * 3000 * 0.3f, rig.Get<BrakeTorqueEcs>(rear).AbsTorque, 3);
        Assert.Equal(0.3f, rig.Get<SteeringAngleEcs>(front).Value);

        // The steerable wheel's forward axis swings about its own up axis towards +x; the other keeps the car's.
        var steered = Vector3.Transform(Vector3.UnitZ, rig.Get<WorldRotationEcs>(front).Value);
        Assert.Equal(Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f)), steered, new Vector3Comparer(1e-5f));
        Assert.Equal(Vector3.Transform(Vector3.UnitZ, heading), Vector3.Transform(Vector3.UnitZ, rig.Get<WorldRotationEcs>(rear).Value), new Vector3Comparer(1e-5f));
    }
}
