/*
 * Runs the steering systems in a fixture world and checks how a car's steering demand becomes
 * wheel angles and wheel world rotations. The methods of one test instance share one fixture and
 * one car blob. SteeredCar builds the car, the test writes demand, limit speed, pose or settings
 * through the fixture, and only then calls Step and reads the components back. The test of the
 * plain copy builds a second fixture with a single system, so that no steering system can write
 * the rotation it looks at.
 */
using System.Numerics;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems.CarMechanics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.CarMechanics;

public sealed class SteeringTests : IDisposable
{
    /// <summary>
    /// A unit quaternion far from the rotations used below, so finding it unchanged after a step
    /// shows that nothing wrote the component.
    /// </summary>
    private static readonly Quaternion Sentinel = new(0.5f, 0.5f, 0.5f, 0.5f);

    /// <summary>
    /// Built by the field initializer, hence before the constructor body, which needs it to create
    /// the blob.
    /// </summary>
    private readonly CarMechanicsFixture _f = new(
        typeof(ReactiveSteeringSystem), typeof(CarSteeringSystem), typeof(UpdateWorldRotationSteeringAngleSystem), typeof(CopyWorldRotationFromTransformSystem));

    private readonly BlobRef<CarBlob> _carBlob;

    /// <summary>
    /// The curve is read at speed divided by limit speed: standing gives 1, 10 of 20 m/s gives the
    /// middle value 0.5, and beyond the end the last value 0.35 holds.
    /// </summary>
    public SteeringTests() =>
        _carBlob = _f.Blob(new CarBlob { ReactiveSteeringCurve = new BlobApproximatedCurve([1f, 0.5f, 0.35f], 0f, 1f) }, "steering car");

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A positive demand makes the left wheel the outer one and a negative demand the right. The
    /// inner wheel gets demand times the maximum angle, 1 * 0.6 = 0.6, and the outer one 0.8 of
    /// that, 0.48.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.6f, 0.48f)]
    [InlineData(-1f, -0.48f, -0.6f)]
    [InlineData(0.5f, 0.3f, 0.24f)]
    [InlineData(0f, 0f, 0f)]
    public void The_outer_wheel_of_a_turn_steers_by_the_outer_factor(float demand, float right, float left)
    {
        var (car, rightWheel, leftWheel) = SteeredCar();
        _f.Ref<SteeringEcs>(car).Value = demand;

        _f.Step();

        Assert.Equal(right, _f.Ref<SteeringAngleEcs>(rightWheel).Value, 5);
        Assert.Equal(left, _f.Ref<SteeringAngleEcs>(leftWheel).Value, 5);
    }

    public static TheoryData<string, float, Vector3, float> Limits => new()
    {
        // what, reactive-steering speed (m/s), car velocity, limit factor
        { "standing", 20f, Vector3.Zero, 1f },
        { "at half the speed", 20f, new Vector3(0, 0, 10), 0.5f },
        { "reversing at the same speed", 20f, new Vector3(0, 0, -10), 0.5f },
        { "sideways motion does not count", 20f, new Vector3(10, 0, 0), 1f },
        { "at twice the speed: the curve's last value", 20f, new Vector3(0, 0, 40), 0.35f },
        { "no limit speed", 0f, new Vector3(0, 0, 40), 1f },
        { "a limit speed of 1e-4 is none", 1e-4f, new Vector3(0, 0, 40), 1f },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void The_steering_limit_follows_the_speed_along_the_heading(string what, float limitSpeed, Vector3 velocity, float factor)
    {
        var (car, rightWheel, _) = SteeredCar();
        _f.Ref<CarEcs>(car).Skills.ReactiveSteeringMaxSpeed = limitSpeed;
        _f.Pose(car, Quaternion.Identity, velocity);
        _f.Ref<SteeringEcs>(car).Value = 1f;

        _f.Step();

        // The row's name is the failure message, so a failing limit can be told from the others.
        Assert.True(MathF.Abs(factor - _f.Ref<MaxSteeringFactorEcs>(car).Value) < 1e-5f, what);
        // With a positive demand the right wheel is the inner one, so the outer factor stays out
        // and only the limit scales it: 0.6 * 0.35 = 0.21 in the fastest row.
        Assert.Equal(0.6f * factor, _f.Ref<SteeringAngleEcs>(rightWheel).Value, 5);
    }

    [Fact]
    public void The_limit_reads_the_speed_along_the_turned_heading()
    {
        var (car, _, _) = SteeredCar();
        _f.Ref<CarEcs>(car).Skills.ReactiveSteeringMaxSpeed = 20f;
        // A quarter turn about the up axis takes +z to +x, so the whole 10 m/s lies along the
        // heading and 10 / 20 gives the curve's 0.5. Reading world z instead would see a standing
        // car and give 1.
        _f.Pose(car, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), new Vector3(10, 0, 0));

        _f.Step();

        Assert.Equal(0.5f, _f.Ref<MaxSteeringFactorEcs>(car).Value, 5);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(-0.3f)]
    public void A_steered_wheel_turns_about_its_own_up_axis_after_its_world_rotation(float angle)
    {
        var (car, rightWheel, _) = SteeredCar();
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
        // In this product the right-hand rotation acts first, so the wheel is yawed and then
        // rolled. The roll tilts its up axis away from the world's, which tells the two axes
        // apart.
        _f.Ref<LocalToWorld>(rightWheel) = new LocalToWorld(Matrix4x4.CreateFromQuaternion(roll * yaw) * Matrix4x4.CreateTranslation(3, 1, 2));
        // Dividing by the maximum angle makes the resulting angle equal the parameter: 0.3 / 0.6
        // is a demand of 0.5, and 0.5 * 0.6 is 0.3 again.
        _f.Ref<SteeringEcs>(car).Value = angle / 0.6f;
        // For the negative angle the right wheel is the outer one; without a factor of 1 it would
        // steer less than the expected angle.
        _f.CarSettings.OuterWheelSteeringMult = 1f;

        _f.Step();

        var rotation = _f.Ref<WorldRotationEcs>(rightWheel).Value;
        var steerInOwnFrame = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
        // Concatenate applies its first argument first, so the steering happens in the wheel's own
        // frame before the world rotation.
        AssertSameRotation(Quaternion.Concatenate(steerInOwnFrame, roll * yaw), rotation);
        if (angle == 0f)
        {
            AssertSameRotation(_f.Ref<LocalToWorld>(rightWheel).Rotation, rotation);
        }

        // A positive angle swings the wheel's forward towards its own +x.
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var ownRight = Vector3.Transform(Vector3.UnitX, roll * yaw);
        Assert.Equal(MathF.Sin(angle), Vector3.Dot(forward, ownRight), 4);
    }

    [Fact]
    public void Plain_wheels_copy_their_world_rotation_and_steerable_ones_never_do()
    {
        using var copyOnly = new CarMechanicsFixture(typeof(CopyWorldRotationFromTransformSystem));
        var car = copyOnly.Car();
        var plain = copyOnly.Wheel(car, copyOnly.Default);
        var steerable = copyOnly.Wheel(car, copyOnly.Default, maxSteeringAngle: 0.6f);
        var turned = Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f));
        foreach (var wheel in new[] { plain, steerable })
        {
            copyOnly.Ref<LocalToWorld>(wheel) = new LocalToWorld(turned);
            // Both wheels start from the same wrong value, so the copy must overwrite one and
            // leave the other.
            copyOnly.Ref<WorldRotationEcs>(wheel).Value = Sentinel;
        }

        copyOnly.Step();

        AssertSameRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f), copyOnly.Ref<WorldRotationEcs>(plain).Value);
        Assert.Equal(Sentinel, copyOnly.Ref<WorldRotationEcs>(steerable).Value);
    }

    [Fact]
    public void A_wheel_unit_listed_without_a_steering_angle_keeps_its_last_angle()
    {
        var car = _f.Car();
        var wheel = _f.Wheel(car, _f.Default, maxSteeringAngle: 0.6f);
        var buffer = _f.Manager.GetBuffer<WheelUnitRefItemEcs>(car);
        // Only the car's list entry loses its angle; the wheel entity keeps its steering
        // components. A full demand would move the wheel far from 0.25 if the entry were still
        // treated as steerable.
        buffer[0].MaxSteeringAngle = 0f;
        _f.Ref<SteeringAngleEcs>(wheel).Value = 0.25f;
        _f.Ref<SteeringEcs>(car).Value = 1f;

        _f.Step();

        Assert.Equal(0.25f, _f.Ref<SteeringAngleEcs>(wheel).Value);
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. For unit
    /// quaternions the threshold allows a difference of about half a degree.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"{expected} is not {actual}");

    /// <summary>
    /// The third wheel gets no steering angle and is not returned, so the car also carries a wheel
    /// that the angle checks leave out.
    /// </summary>
    private (Entity Car, Entity Right, Entity Left) SteeredCar()
    {
        var car = _f.Car(carBlob: _carBlob);
        var right = _f.Wheel(car, _f.Default, rightSided: true, maxSteeringAngle: 0.6f);
        var left = _f.Wheel(car, _f.Default, rightSided: false, maxSteeringAngle: 0.6f);
        _f.Wheel(car, _f.Default);
        return (car, right, left);
    }
}
