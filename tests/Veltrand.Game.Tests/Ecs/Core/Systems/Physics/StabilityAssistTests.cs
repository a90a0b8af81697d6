using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems.Physics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.Physics;

/// <summary>
/// The assists at the end of the fixed step: wheel flight damping and the angular-rate limit. The car bodies here
/// have no collider, so the physics step leaves their velocity records as the assists make them.
/// </summary>
public sealed class StabilityAssistTests
{
    // 1000 kg, inertia 900 about every axis, its origin 0.5 m behind its centre of mass.
    private static readonly PhysicsMass Mass = PhysicsMass.CreateDynamic(1000, new Vector3(900), new Vector3(0, 0, 0.5f));
    private static readonly Quaternion Turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);

    [Theory]
    [InlineData(2f, 1.2f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, -1f)]
    public void An_airborne_wheel_whose_point_rises_loses_four_tenths_of_that_upward_speed(float rising, float expected)
    {
        using var rig = new WheelRig(typeof(AntiFlyWheelSystem));
        var car = Body(rig, new Vector3(0, rising, 5));
        var wheel = Wheel(rig, car, new Vector3(0.8f, 0.3f, 1.4f));

        rig.Step();

        Assert.Equal(expected, PointVelocity(rig, car, wheel).Y, 4);
    }

    [Fact]
    public void A_wheel_with_ground_contact_is_never_damped()
    {
        using var rig = new WheelRig(typeof(AntiFlyWheelSystem));
        var car = Body(rig, new Vector3(0, 6, 0));
        var wheel = Wheel(rig, car, new Vector3(0.8f, 0.3f, 1.4f));
        rig.Manager.SetComponentEnabled<GroundContactEcs>(wheel, true);

        rig.Step();

        Assert.Equal(new Vector3(0, 6, 0), rig.Get<PhysicsVelocity>(car).Linear);
        Assert.Equal(Vector3.Zero, rig.Get<PhysicsVelocity>(car).Angular);
    }

    [Fact]
    public void Two_airborne_wheels_of_one_car_compound_the_second_starts_from_what_the_first_left()
    {
        using var rig = new WheelRig(typeof(AntiFlyWheelSystem));
        var car = Body(rig, new Vector3(0, 2, 0));
        var point = new Vector3(-0.8f, 0.3f, -1.2f);
        var first = Wheel(rig, car, point);
        Wheel(rig, car, point);

        rig.Step();

        Assert.Equal(2f * 0.6f * 0.6f, PointVelocity(rig, car, first).Y, 4);
    }

    [Fact]
    public void The_rate_limit_clamps_each_principal_axis_rate_to_3_rad_s_and_leaves_the_linear_velocity()
    {
        using var rig = new WheelRig(typeof(LimitAngularVelocitySystem));
        var car = Body(rig, new Vector3(4, -1, 9));
        var exact = Body(rig, Vector3.Zero);
        rig.Set(car, new PhysicsVelocity { Linear = new Vector3(4, -1, 9), Angular = new Vector3(5, -7, 2.5f) });
        rig.Set(exact, new PhysicsVelocity { Angular = new Vector3(3, -3, -2.9f) });

        rig.Step();

        Assert.Equal(new PhysicsVelocity { Linear = new Vector3(4, -1, 9), Angular = new Vector3(3, -3, 2.5f) }, rig.Get<PhysicsVelocity>(car));
        Assert.Equal(new Vector3(3, -3, -2.9f), rig.Get<PhysicsVelocity>(exact).Angular);
    }

    /// <summary>A turned car body with a velocity and mass record but no collider.</summary>
    private static Entity Body(WheelRig rig, Vector3 linear)
    {
        var car = rig.Car(new Vector3(2, 1, -3), Turned, motion: null);
        rig.Manager.AddComponent(car, Mass);
        rig.Manager.AddComponent(car, new PhysicsVelocity { Linear = linear });
        return car;
    }

    /// <summary>An airborne wheel at <paramref name="local"/> on the car, which the car's pose puts in the world.</summary>
    private static Entity Wheel(WheelRig rig, Entity car, Vector3 local)
    {
        var wheel = rig.Manager.CreateEntity();
        var pose = rig.Get<LocalTransform>(car);
        rig.Manager.AddComponent(wheel, new LocalToWorld(Matrix4x4.CreateTranslation(pose.Position + Vector3.Transform(local, pose.Rotation))));
        rig.Manager.AddComponent(wheel, new PhysicsBodyRefEcs { Value = car });
        rig.Manager.AddComponent(wheel, new GroundContactEcs());
        rig.Manager.SetComponentEnabled<GroundContactEcs>(wheel, false);
        return wheel;
    }

    private static Vector3 PointVelocity(WheelRig rig, Entity car, Entity wheel)
    {
        var pose = rig.Get<LocalTransform>(car);
        return rig.Get<PhysicsVelocity>(car).GetLinearVelocity(Mass, pose.Position, pose.Rotation, rig.Get<LocalToWorld>(wheel).Position);
    }
}
