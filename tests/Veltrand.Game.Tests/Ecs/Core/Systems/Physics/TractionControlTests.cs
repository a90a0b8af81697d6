/*
 * Checks the yaw rate that TractionControlAssistSystem adds to a car whose travel differs from its
 * heading. The constructor prepares a world with the damping setting, Car adds a body with
 * steering, velocity and traction factor, one fixed step runs, and WorldAngular reads the
 * resulting spin in world axes. The rig has no gravity and the cars start without spin, so the
 * spin found after the step comes from the assist.
 */
using System.Numerics;
using Veltrand.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems.Physics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.Physics;

/// <summary>The heading stabiliser after the physics step: a yaw rate about the wheels' up toward the travel.</summary>
public sealed class TractionControlTests : IDisposable
{
    // Heading +z, travelling (1, 0, 10): 5.71° to the right; damping 0.5 and factor 0.25 give the cube root 0.5.
    private const float Yaw = 5.7105931f * CarConstants.Deg2Rad * 0.5f;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a test may change or
    /// destroy the settings without affecting the others.
    /// </summary>
    private readonly WheelRig _rig = new(typeof(TractionControlAssistSystem));

    public TractionControlTests() => _rig.Manager.CreateSingleton(new DriftSettingsEcs { TractionDamping = 0.5f });

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The yaw rate is the angle to the travel times the cube root of damping × factor: 0.0997 rad
    /// × ∛0.125 ≈ 0.0498 rad/s. Positive turns from +z toward +x. The case below 1 m/s travels
    /// about 29° off its heading, so its zero is due to the speed and not to a small angle.
    /// </summary>
    public static TheoryData<string, float, Vector3, float, float> Cases => new()
    {
        // case, steering, velocity, traction factor, expected yaw rate after the step
        { "worked example", 0, new Vector3(1, 0, 10), 0.25f, Yaw },
        { "steering 0.1 is assisted", 0.1f, new Vector3(1, 0, 10), 0.25f, Yaw },
        { "steering 0.11 is not", 0.11f, new Vector3(1, 0, 10), 0.25f, 0 },
        { "steering -0.11 is not", -0.11f, new Vector3(1, 0, 10), 0.25f, 0 },
        { "travel to the left turns left", 0, new Vector3(-1, 0, 10), 0.25f, -Yaw },
        { "along the heading", 0, new Vector3(0, 0, 10), 0.25f, 0 },
        { "backwards", 0, new Vector3(1, 0, -10), 0.25f, 0 },
        { "standing", 0, Vector3.Zero, 0.25f, 0 },
        { "forward below 1 m/s", 0, new Vector3(0.5f, 0, 0.9f), 0.25f, 0 },
        { "no traction skill", 0, new Vector3(1, 0, 10), 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Driving_forward_unsteered_adds_a_yaw_rate_in_proportion_to_the_angle_to_the_travel(string @case, float steering, Vector3 velocity, float factor, float expected)
    {
        var car = Car(steering, velocity, factor, Quaternion.Identity);

        _rig.Step();

        Assert.True(MathF.Abs(expected - WorldAngular(car).Y) < 1e-4f, $"{@case}: {WorldAngular(car).Y}");
    }

    /// <summary>
    /// Either the damping is reset to its default or the settings entity is gone; the step must
    /// cope with both. The factor of 1 and the sideways travel would otherwise call for a turn.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_traction_damping_or_without_the_settings_nothing_is_assisted(bool settings)
    {
        if (settings)
        {
            _rig.Manager.SetSingleton(new DriftSettingsEcs());
        }
        else
        {
            _rig.Manager.DestroyEntity(_rig.Manager.GetSingletonEntity<DriftSettingsEcs>());
        }

        var car = Car(0, new Vector3(1, 0, 10), 1, Quaternion.Identity);

        _rig.Step();

        Assert.Equal(Vector3.Zero, WorldAngular(car));
    }

    /// <summary>
    /// Rolling about z leaves the heading at +z, so the expected rate is that of the level car. The
    /// car's own up would be (-0.5, 0.866, 0), and turning about it would show as an x part of
    /// about -0.025, which is why the whole vector is compared.
    /// </summary>
    [Fact]
    public void A_rolled_car_turns_about_its_wheels_up_not_about_its_own_up()
    {
        // Rolled 30° on a level road: its own up leans, the wheels' up is the world's.
        var car = Car(0, new Vector3(1, 0, 10), 0.25f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 30 * CarConstants.Deg2Rad));

        _rig.Step();

        Assert.True(Vector3.Distance(new Vector3(0, Yaw, 0), WorldAngular(car)) < 1e-4f, WorldAngular(car).ToString());
    }

    /// <summary>
    /// The velocity is replaced as a whole, which leaves the angular part at zero. Steering and
    /// factor are added here because WheelRig.Car does not provide them.
    /// </summary>
    private Entity Car(float steering, Vector3 velocity, float factor, Quaternion rotation)
    {
        var car = _rig.Car(Vector3.Zero, rotation);
        _rig.Set(car, new PhysicsVelocity { Linear = velocity });
        _rig.Manager.AddComponent(car, new SteeringEcs { Value = steering });
        _rig.Manager.AddComponent(car, new TractionControlFactorEcs { Value = factor });
        return car;
    }

    /// <summary>
    /// PhysicsVelocity holds the angular part in the frame of the body's mass, so it must be turned
    /// by the mass and the car's rotation before it can be compared with world axes.
    /// </summary>
    private Vector3 WorldAngular(Entity car) =>
        _rig.Get<PhysicsMass>(car).AngularToWorld(_rig.Get<PhysicsVelocity>(car).Angular, _rig.Get<LocalTransform>(car).Rotation);
}
