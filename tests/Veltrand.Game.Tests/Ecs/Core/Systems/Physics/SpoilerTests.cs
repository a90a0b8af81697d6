/*
 * Runs the spoiler system alone in a wheel rig on one car and checks the velocity change that a
 * single fixed step gives it. The constructor creates the settings singleton and hooks a callback
 * into the step, which copies the body's velocities out of the physics world into two fields. Each
 * test therefore builds its car first, steps once and only then reads those fields.
 */
using System.Numerics;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems.Physics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.Physics;

/// <summary>The spoiler's down force over speed, along the world's up or the car's own.</summary>
public sealed class SpoilerTests : IDisposable
{
    private const float Dt = 1 / 60f;
    private const float Mass = 800;

    private readonly WheelRig _rig = new(typeof(SpoilerSystem));
    private Vector3 _linear;
    private Vector3 _angular;

    public SpoilerTests()
    {
        _rig.Manager.CreateSingleton(new CarSettingsEcs());
        _rig.AfterCarPhysics = physics =>
        {
            // The singleton lookup needs exactly one entity with a spoiler, so a test may build
            // only one car.
            var body = physics.GetBodyIndex(_rig.Manager.Query().WithAll<SpoilerEcs>().Build().GetSingletonEntity());
            _linear = physics.GetLinearVelocity(body);
            _angular = physics.GetAngularVelocity(body);
        };
    }

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(0f, 0.2f * 20000)] // at rest: the curve's start
    [InlineData(30f, 0.6f * 20000)] // half of MaxSpeed: half-way along the curve
    [InlineData(60f, 20000f)]
    [InlineData(90f, 20000f)] // beyond MaxSpeed the curve's end holds
    public void The_down_force_follows_the_curve_over_the_speed_up_to_max_speed(float speed, float force)
    {
        // With the linear curve below, 30 of 60 m/s gives 0.2 + 0.8 · 0.5 = 0.6 of the maximum
        // force, 12,000 N. Over one step on 800 kg that is 12,000 / 60 / 800 = 0.25 m/s downwards.
        Car(new Vector3(0, 0, speed), Quaternion.Identity, shift: 0);

        _rig.Step();

        Assert.Equal(-force * Dt / Mass, _linear.Y, 4);
        Assert.Equal(speed, _linear.Z, 4);
    }

    [Theory]
    [InlineData(false, 1f, 0f)]
    [InlineData(true, 0f, -1f)]
    public void A_car_on_its_side_is_pushed_along_its_own_up_or_down_as_the_setting_says(bool worldSpace, float towardX, float towardY)
    {
        _rig.Manager.SetSingleton(new CarSettingsEcs { SpoilersInWorldSpace = worldSpace });
        // A quarter turn about z takes the car's up from +y to −x, so world and own directions
        // can't be confused.
        var onItsSide = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Car(Vector3.Zero, onItsSide, shift: 0);

        _rig.Step();

        // Own up of the side-lying car is world −x, so its down force pushes toward +x.
        var push = 0.2f * 20000 * Dt / Mass;
        Assert.Equal(towardX * push, _linear.X, 4);
        Assert.Equal(towardY * push, _linear.Y, 4);
    }

    [Fact]
    public void A_shifted_force_point_lies_on_the_forces_line_so_only_the_linear_velocity_changes()
    {
        // The three inertias differ and the car is turned about every axis, so a force off its
        // line would show up as spin.
        Car(new Vector3(0, 0, 30), Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, 0.1f), shift: 1.5f);

        _rig.Step();

        Assert.True(_angular.Length() < 1e-5f, _angular.ToString());
        Assert.True(_linear.Y < 0);
    }

    private Entity Car(Vector3 velocity, Quaternion rotation, float shift)
    {
        var spoiler = _rig.Blob(
            new SpoilerBlob
            {
                VertForcePointShift = shift,
                MaxSpeed = 60,
                MaxForce = 20000,
                Curve = BlobApproximatedCurve.Approximate(0, 1, t => 0.2f + (0.8f * t), 11),
            },
            "SpoilerData");
        var car = _rig.Car(Vector3.Zero, rotation, PhysicsMass.CreateDynamic(Mass, new Vector3(500, 600, 300), Vector3.Zero));
        _rig.Set(car, new PhysicsVelocity { Linear = velocity });
        _rig.Manager.AddComponent(car, new SpoilerEcs { SpoilerData = spoiler });
        return car;
    }
}
