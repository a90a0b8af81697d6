/*
 * Checks brake torque per wheel, signed forward speed and the ground point of a car by running the
 * systems for them in a small CarMechanicsFixture world. Each test writes the input components by
 * hand, runs one or two fixed steps and reads the output components back. The car bodies have no
 * colliders, so the poses and velocities set here are the ones the systems work from. xUnit builds
 * a new instance of the class for each case, so no two cases share a world.
 */
using System.Numerics;
using Veltrand.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems.CarMechanics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.CarMechanics;

public sealed class BrakesAndSpeedStatsTests : IDisposable
{
    private readonly CarMechanicsFixture _f = new(typeof(BrakeControlSystem), typeof(CarDynamicStatsSystem), typeof(CarGroundPointSystem));

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The rows agree with a handbrake that counts as 1, is added to the pedal and clamped with it
    /// to 0..1. With pedal 0.5 the tagged wheel has 1.5, cut to 1, so 1 * 1000 * 0.3 = 300; with
    /// pedal -2 it has -1, cut to 0.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 300f, 0f)]
    [InlineData(true, 0.5f, 300f, 150f)]
    [InlineData(false, 0.5f, 150f, 150f)]
    [InlineData(false, 1.5f, 300f, 300f)]
    [InlineData(true, -2f, 0f, 0f)]
    [InlineData(false, -0.5f, 0f, 0f)]
    [InlineData(false, 0f, 0f, 0f)]
    public void The_handbrake_brakes_its_wheels_fully_and_the_pedal_every_wheel(bool handbrake, float pedal, float handbrakeWheel, float otherWheel)
    {
        var car = _f.Car();
        var rear = _f.Wheel(car, _f.Default);
        _f.Manager.AddComponent(rear, new IsConnectedToHandbrakeTagEcs());
        var front = _f.Wheel(car, _f.Default);
        _f.Ref<CarPedalsEcs>(car) = new CarPedalsEcs { IsHandBrake = handbrake, BrakePedal = pedal };
        // A leftover torque on the front wheel shows that the step overwrites the value, which
        // matters most in the rows that expect 0.
        _f.Ref<BrakeTorqueEcs>(front).AbsTorque = 99;

        _f.Step();

        // 1000 N at full pedal on a 0.3 m wheel.
        Assert.Equal(handbrakeWheel, _f.Ref<BrakeTorqueEcs>(rear).AbsTorque, 3);
        Assert.Equal(otherWheel, _f.Ref<BrakeTorqueEcs>(front).AbsTorque, 3);
    }

    /// <summary>
    /// A yaw of 90 degrees turns the forward axis from +z to +x, so (6, 0, 0) then counts in full
    /// and (0, 0, 6) not at all.
    /// </summary>
    public static TheoryData<string, float, Vector3, float> Speeds => new()
    {
        { "forwards", 0f, new Vector3(0, 0, 7), 7f },
        { "backwards at 5 m/s", 0f, new Vector3(0, 0, -5), -5f },
        { "sliding sideways: only the forward part counts", 0f, new Vector3(4, 0, 3), 3f },
        { "heading +x, moving +x", 90f, new Vector3(6, 0, 0), 6f },
        { "heading +x, moving +z", 90f, new Vector3(0, 0, 6), 0f },
    };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void The_forward_speed_is_the_velocity_along_the_cars_own_forward_axis(string what, float yawDegrees, Vector3 velocity, float expected)
    {
        var car = _f.Car();
        _f.Pose(car, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * CarConstants.Deg2Rad), velocity);

        _f.Step();

        Assert.True(MathF.Abs(expected - _f.Ref<CarDynamicStatsEcs>(car).ForwardLineVelocity) < 1e-5f, what);
    }

    [Fact]
    public void The_ground_point_is_the_ground_under_the_car_and_a_missed_ray_keeps_the_last_one()
    {
        var slope = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f);
        PhysicsEntities.CreateStatic(_f.Manager, Collider.Box(new Vector3(40, 1, 40), new CollisionFilter(1, uint.MaxValue)), new Vector3(0, -0.5f, 0), slope);
        // Spans y 1.5 to 2.5, between the car at 3 and the slope, so a ray that ignored the
        // fixture's GroundLayerMask of 1 would stop here.
        PhysicsEntities.CreateStatic(_f.Manager, Collider.Box(new Vector3(4, 1, 4), new CollisionFilter(2, uint.MaxValue)), new Vector3(0, 2, 0));
        var car = _f.Car();
        _f.Manager.AddComponent(car, new GroundPointEcs());
        _f.Ref<LocalToWorld>(car) = new LocalToWorld(Matrix4x4.CreateTranslation(0, 3, 0));

        _f.Step(2);

        // The box of layer 2 right over the car is not ground; the slope of layer 1 is.
        var ground = _f.Ref<GroundPointEcs>(car);
        // The slab's top face passes (0.5 - 0.5 cos 0.2) / cos 0.2 above the origin.
        Assert.Equal((0.5f - (0.5f * MathF.Cos(0.2f))) / MathF.Cos(0.2f), ground.Point.Y, 4);
        Assert.Equal(Vector3.Transform(Vector3.UnitY, slope).Y, ((Vector3)ground.Normal).Y, 4);
        Assert.Equal(1f, ((Vector3)ground.Normal).Length(), 5);

        // More than 10 m above the ground: the ray ends before it.
        _f.Ref<LocalToWorld>(car) = new LocalToWorld(Matrix4x4.CreateTranslation(0, 12, 0));
        _f.Step();
        Assert.Equal(ground, _f.Ref<GroundPointEcs>(car));
    }
}
