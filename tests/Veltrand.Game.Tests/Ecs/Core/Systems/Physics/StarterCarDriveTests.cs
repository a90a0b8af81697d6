/*
 * Drives whole starter cars, built from the shipped data, over flat ground and checks their motion
 * against loose physical bounds instead of exact values. Each test owns a fresh world through a
 * drive object, disposed at its end. All but the drop test start from a shared helper that lets
 * the car come to rest first, then script torque, brake or steering and sample the car as the
 * steps run.
 */
using System.Numerics;
using Veltrand.Ecs.Core.Systems.Debugging;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.Physics;

/// <summary>The starter cars on flat ground: they settle on their springs, and drive, brake and turn under scripted torques and angles.</summary>
[Collection(SimulationWorldCollection.Name)]
public sealed class StarterCarDriveTests
{
    /// <summary>
    /// Fixed steps in one simulated second. Every loop and slice here counts steps, so it holds
    /// only while the step is 1/60 s.
    /// </summary>
    private const int Second = 60;

    [Theory]
    [MemberData(nameof(StarterCarDrive.StarterCars), MemberType = typeof(StarterCarDrive))]
    public void Dropped_from_half_a_metre_a_starter_car_settles_on_its_springs_within_three_seconds(string model)
    {
        using var drive = new StarterCarDrive();
        var car = drive.Spawn(model, new Vector3(0, 3, 0));
        drive.Drop(car, 0.5f);

        var heights = new List<float>();
        var grounded = new List<bool>();
        for (var step = 0; step < 3 * Second; step++)
        {
            drive.Step();
            heights.Add(drive.Height(car));
            grounded.Add(drive.AllWheelsOnGround(car));
        }

        // One height is recorded per step, so the last 60 entries are the third second, after two
        // seconds for the bounce to die away.
        var lastSecond = heights[^Second..];
        Assert.True(grounded[^Second..].All(g => g), $"{model}: a wheel off the ground in the last second");
        Assert.True(MathF.Abs(drive.VerticalSpeed(car)) < 0.01f, $"{model}: vertical speed {drive.VerticalSpeed(car)} m/s");
        Assert.True(lastSecond.Max() - lastSecond.Min() < 0.001f, $"{model}: ride height moved {lastSecond.Max() - lastSecond.Min()} m in the last second");
        // Gravity's y is negative, hence the sign. The springs carry only the dynamic mass, so
        // that mass and not the car's full mass gives the weight to compare with.
        var weight = drive.DynamicMass(car) * -PhysicsStep.Default.Gravity.Y;
        Assert.True(MathF.Abs(drive.Load(car) - weight) < 0.05f * weight, $"{model}: the wheels carry {drive.Load(car)} N of {weight} N");
        if (model == "car_kestrel")
        {
            Assert.Equal(800f, drive.DynamicMass(car), 3);
        }
    }

    [Theory]
    [MemberData(nameof(StarterCarDrive.StarterCars), MemberType = typeof(StarterCarDrive))]
    public void A_constant_motor_torque_on_the_front_wheels_speeds_the_car_up_every_second_straight_and_on_its_wheels(string model)
    {
        using var drive = Settled(model, out var car);
        var heading = drive.Heading(car);
        drive.Drive(car, new ScriptedDriveEcs { MotorTorque = 350, DrivenWheels = drive.FrontWheels(car) });

        // The speed before the first driven step is included, so five seconds give six samples and
        // five gains to check.
        var speeds = new List<float> { drive.ForwardSpeed(car) };
        for (var second = 0; second < 5; second++)
        {
            for (var step = 0; step < Second; step++)
            {
                drive.Step();
                // Checked at every step, because a short hop between the one-second samples would
                // otherwise go unseen.
                Assert.True(drive.AllWheelsOnGround(car), $"{model}: a wheel lifted after {second} s");
            }

            speeds.Add(drive.ForwardSpeed(car));
        }

        Assert.True(speeds.Zip(speeds.Skip(1)).All(p => p.Second > p.First + 0.1f), $"{model}: speeds {string.Join(", ", speeds)}");
        // Dividing radians by the radians in one degree turns the difference into degrees for the
        // message.
        Assert.True(MathF.Abs(drive.Heading(car) - heading) < Degrees(1), $"{model}: heading moved {(drive.Heading(car) - heading) / Degrees(1)}°");
    }

    [Theory]
    [MemberData(nameof(StarterCarDrive.StarterCars), MemberType = typeof(StarterCarDrive))]
    public void Full_brakes_at_15_m_s_stop_the_car_straight_without_reversing(string model)
    {
        using var drive = Settled(model, out var car);
        var heading = drive.Heading(car);
        // Launching replaces the whole velocity, so what little motion is left from settling is
        // gone before the brakes act.
        drive.Launch(car, 15);
        drive.Drive(car, new ScriptedDriveEcs { Brake = 1 });

        // The minimum over all steps is kept because a car that rolled back and then stopped would
        // pass a check of the final speed alone.
        var lowest = float.MaxValue;
        for (var step = 0; step < 6 * Second; step++)
        {
            drive.Step();
            lowest = MathF.Min(lowest, drive.ForwardSpeed(car));
        }

        Assert.True(lowest >= -0.1f, $"{model}: rolled back at {lowest} m/s");
        Assert.True(MathF.Abs(drive.ForwardSpeed(car)) < 0.1f, $"{model}: still at {drive.ForwardSpeed(car)} m/s");
        Assert.True(MathF.Abs(drive.Heading(car) - heading) < Degrees(5), $"{model}: heading moved {(drive.Heading(car) - heading) / Degrees(1)}°");
    }

    [Theory]
    [MemberData(nameof(StarterCarDrive.StarterCars), MemberType = typeof(StarterCarDrive))]
    public void Front_wheels_steered_right_at_10_m_s_turn_the_car_clockwise_seen_from_above(string model)
    {
        using var drive = Settled(model, out var car);
        var heading = drive.Heading(car);
        drive.Launch(car, 10);
        drive.Drive(car, new ScriptedDriveEcs { SteeringAngle = 0.3f });

        var lowestUp = float.MaxValue;
        for (var step = 0; step < Second; step++)
        {
            drive.Step();
            lowestUp = MathF.Min(lowestUp, drive.Up(car).Y);
        }

        // Heading grows from +z towards +x, so a right turn makes the difference positive. The car
        // starts out facing +z, near zero, far from the jump at ±180°.
        Assert.True(drive.Heading(car) - heading > Degrees(10), $"{model}: turned {(drive.Heading(car) - heading) / Degrees(1)}°");
        // An up axis with y above 0.9 means a lean of less than about 26°, since cos 26° ≈ 0.9.
        Assert.True(lowestUp > 0.9f, $"{model}: leaned over to an up axis of {lowestUp}");
        Assert.True(drive.AllWheelsOnGround(car), $"{model}: off its wheels");
    }

    [Fact]
    public void A_scripted_drive_replayed_in_a_fresh_world_ends_bit_identical()
    {
        // Each call builds, drives and disposes its own world, so state carried over from the
        // first run or any varying order of work would show as a difference.
        Assert.Equal(ScriptedDrive(), ScriptedDrive());
    }

    private static byte[] ScriptedDrive()
    {
        using var drive = Settled("car_meridian", out var car);
        var front = drive.FrontWheels(car);
        drive.Drive(car, new ScriptedDriveEcs { MotorTorque = 500, DrivenWheels = front });
        drive.Step(2 * Second);
        // Setting the component replaces the whole script, so each stage must name again whatever
        // it wants to keep, such as the driven wheels.
        drive.Drive(car, new ScriptedDriveEcs { MotorTorque = 300, DrivenWheels = front, SteeringAngle = -0.25f });
        drive.Step(Second);
        drive.Drive(car, new ScriptedDriveEcs { Brake = 0.7f, SteeringAngle = 0.1f });
        drive.Step(Second);
        var pose = drive.Manager.GetComponent<LocalTransform>(car);
        var velocity = drive.Manager.GetComponent<PhysicsVelocity>(car);
        // Thirteen floats become 52 bytes. Comparing bytes leaves no tolerance and even tells 0
        // from −0, which float equality would not.
        return [.. new[] { pose.Position, velocity.Linear, velocity.Angular }.SelectMany(v => new[] { v.X, v.Y, v.Z })
            .Concat([pose.Rotation.X, pose.Rotation.Y, pose.Rotation.Z, pose.Rotation.W]).SelectMany(BitConverter.GetBytes)];
    }

    /// <summary>
    /// Drops the car from 5 cm and lets it settle for two seconds. The caller owns the returned
    /// drive and must dispose it.
    /// </summary>
    private static StarterCarDrive Settled(string model, out Entity car)
    {
        var drive = new StarterCarDrive();
        car = drive.Spawn(model, new Vector3(0, 3, 0));
        drive.Drop(car, 0.05f);
        drive.Step(2 * Second);
        return drive;
    }

    private static float Degrees(float degrees) => degrees * MathF.PI / 180;
}
