/*
 * Checks the drift assist by giving one car a steering, pedals and velocity, running a step and
 * reading what the step did. A callback set in the constructor copies the body's velocities and
 * the tag's presence from inside the step, after the car physics, into fields that the assertions
 * read afterwards. The tag is also read from the entity once the step is over, because it changes
 * only at the step's end. The expected numbers are worked out from the settings above and the 1/60
 * s step.
 */
using System.Numerics;
using Veltrand.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems.Physics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.Physics;

/// <summary>The drift assist: when a car drifts, the two impulses it gets and the drifting tag.</summary>
public sealed class DriftAssistTests : IDisposable
{
    // The drift settings asset's defaults.
    private static readonly DriftSettingsEcs Settings = new()
    {
        MaxDriftAngle = MathF.PI / 2,
        MinSteering = 0.5f,
        MaxAngularAccel = 34.906586f,
        DriftingPower = 2,
        MaxSideDamping = 1,
        ForwardPartOfSideDamping = 1,
        AngularSpeedDamping = 0.1f,
        AccelPower = 0.2f,
        TractionDamping = 0.2f,
    };

    private readonly WheelRig _rig = new(typeof(DriftAssistSystem));
    private Vector3 _linear;
    private Vector3 _angular;
    private bool _tagInStep;

    public DriftAssistTests()
    {
        _rig.Manager.CreateSingleton(Settings);
        // Runs within the step, so the velocities hold the assist's impulses before the rest of
        // the step can change them.
        _rig.AfterCarPhysics = physics =>
        {
            // Needs exactly one entity with a steering; a test with two cars has to clear the
            // callback first.
            var car = _rig.Manager.Query().WithAll<SteeringEcs>().Build().GetSingletonEntity();
            var body = physics.GetBodyIndex(car);
            // A negative index means the car has no body in the physics world; the fields then
            // become zero.
            _linear = body >= 0 ? physics.GetLinearVelocity(body) : default;
            _angular = body >= 0 ? physics.GetAngularVelocity(body) : default;
            _tagInStep = _rig.Manager.HasComponent<DriftingTagEcs>(car);
        };
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Each limit has a row at or just beside it. With factor 0 the car sliding sideways still
    /// counts as drifting because of its drift angle, though it gets no impulse, while the one
    /// going straight has no angle to hold.
    /// </summary>
    public static TheoryData<string, float, Vector3, float, bool> Gates => new()
    {
        // case, steering, velocity, drifting factor, drifts
        { "just below the least steering", 0.499f, new Vector3(-6, 0, 20), 1, false },
        { "exactly the least steering", 0.5f, new Vector3(-6, 0, 20), 1, true },
        { "no steering while sliding", 0, new Vector3(-8, 0, 20), 1, false },
        { "backwards", 1, new Vector3(0, 0, -10), 1, false },
        { "forward below 1 m/s", 1, new Vector3(0, 0, 0.99f), 1, false },
        { "factor 0 with a drift angle", 1, new Vector3(-6, 0, 20), 0, true },
        { "factor 0 going straight: no target angle", 1, new Vector3(0, 0, 20), 0, false },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void A_car_drifts_only_when_steered_enough_moving_forward_and_with_a_target_angle(string @case, float steering, Vector3 velocity, float factor, bool drifts)
    {
        var car = Car(steering, velocity, factor: factor);
        // A car that should not drift starts with the tag, so the test proves its removal; one
        // that should drift starts without it, so the test proves its addition.
        if (!drifts)
        {
            _rig.Manager.AddComponent<DriftingTagEcs>(car);
        }

        _rig.Step();

        Assert.True(drifts == _rig.Manager.HasComponent<DriftingTagEcs>(car), @case);
        if (!drifts || factor == 0)
        {
            // Untouched: no impulse at all.
            Assert.Equal(velocity, _linear);
            Assert.Equal(Vector3.Zero, _angular);
        }
    }

    [Fact]
    public void An_entity_without_a_body_or_with_a_static_body_loses_the_tag()
    {
        var bodiless = Car(1, new Vector3(0, 0, 20), motion: null);
        // The mass is added by hand, so that the missing body and not a missing mass is what costs
        // the car its tag.
        _rig.Manager.AddComponent(bodiless, PhysicsMass.CreateDynamic(800, Vector3.One, Vector3.Zero));
        _rig.Manager.AddComponent<DriftingTagEcs>(bodiless);
        // Two cars follow, and the callback's single-entity lookup would throw.
        _rig.AfterCarPhysics = null;
        var fixedCar = Car(1, new Vector3(0, 0, 20), motion: BodyMotion.Static, position: new Vector3(10, 0, 0));
        _rig.Manager.AddComponent(fixedCar, PhysicsMass.CreateDynamic(800, Vector3.One, Vector3.Zero));
        _rig.Manager.AddComponent<DriftingTagEcs>(fixedCar);

        _rig.Step();

        Assert.False(_rig.Manager.HasComponent<DriftingTagEcs>(bodiless));
        Assert.False(_rig.Manager.HasComponent<DriftingTagEcs>(fixedCar));
    }

    [Fact]
    public void The_tag_is_added_at_the_end_of_the_step_so_the_step_itself_still_sees_the_car_without_it()
    {
        var car = Car(1, new Vector3(0, 0, 20));

        _rig.Step();

        // The field was filled inside the step, whereas the next line reads the entity after it;
        // the difference between the two is the delay under test.
        Assert.False(_tagInStep);
        Assert.True(_rig.Manager.HasComponent<DriftingTagEcs>(car));
        _rig.Step();
        Assert.True(_tagInStep);
    }

    /// <summary>
    /// The demand is the mean of speed share, steering and angle share, (0.5 + 1 − 0) / 3 = 0.5,
    /// and enters squared as 0.25. At factor 1 the push is 34.906586 / 60 · 0.25 ≈ 0.145 rad/s. At
    /// factor 0.5 the distance 0.125 is raised to the acceleration power 0.2, giving about 0.66,
    /// and the factor multiplies once more: about 0.048.
    /// </summary>
    public static TheoryData<float, float, float, float, float> YawSteps => new()
    {
        // drifting factor, accelerator, brake, yaw rate before, expected yaw change: going straight at 20 m/s of
        // 40, full right steering: demand x = 0.5, d = 0.25; target π/2 · F³ ahead, so the distance e = F³.
        { 1, 1, 0, 0, 1 / 60f * 34.906586f * 0.25f },
        { 0.5f, 1, 0, 0, 1 / 60f * 34.906586f * MathF.Pow(0.125f, 0.2f) * 0.25f * 0.5f },
        { 1, 1, 0, 2, (1 / 60f * 34.906586f * 0.25f) - 0.2f },

        // equal pedals: no push toward the target, only the damping of a tenth of the yaw rate
        { 1, 0, 0, 2, -0.2f },
        { 1, 1, 1, 2, -0.2f },
    };

    [Theory]
    [MemberData(nameof(YawSteps))]
    public void The_yaw_step_drives_toward_the_target_angle_with_the_pedals_and_damps_the_yaw_rate(float factor, float accel, float brake, float yawRate, float expected)
    {
        Car(1, new Vector3(0, 0, 20), factor, accel, brake, angular: new Vector3(0, yawRate, 0));

        _rig.Step();

        // The rows hold the change of the yaw rate, so the starting rate is added: 2 + 0.145 − 0.2
        // in the third row.
        Assert.Equal(yawRate + expected, _angular.Y, 4);
        Assert.Equal(0f, _angular.X, 5);
        Assert.Equal(0f, _angular.Z, 5);
    }

    [Fact]
    public void A_drift_angle_far_against_the_steering_gets_no_push_only_damping()
    {
        // 20 m/s with the nose 85° left of the travel, steering right; a slow car (top speed 200) so the demand
        // turns negative: (0.1 + 0.5 − 85/90) / 3 < 0.
        var travel = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 85 * CarConstants.Deg2Rad)) * 20;
        // The top speed matters: at the default 40 the speed share would be 0.5 and the demand
        // (0.5 + 0.5 − 0.944) / 3, slightly above zero, so the car would get a push.
        Car(0.5f, travel, maxSpeed: 200, angular: new Vector3(0, 1, 0));

        _rig.Step();

        // Only the damping acts: 1 − 0.1 · 1.
        Assert.Equal(0.9f, _angular.Y, 4);
    }

    [Theory]
    [InlineData(1f, 20.445f)]
    [InlineData(0f, 20f)]
    public void In_a_drift_the_sideways_speed_is_cut_and_handed_forward_by_its_forward_share(float forwardShare, float forward)
    {
        // Replaces the singleton the constructor made, before the step reads it.
        _rig.Manager.SetSingleton(Settings with { ForwardPartOfSideDamping = forwardShare });
        Car(1, new Vector3(3, 0, 20));

        _rig.Step();

        // 3 m/s to the right removed; the share along the travel, 3 · 3 / |v|, given forward.
        Assert.Equal(0f, _linear.X, 4);
        // With |v| = √409 ≈ 20.224 the share is 9 / 20.224 ≈ 0.445, hence 20.445; with a forward
        // share of 0 the removed speed is simply lost.
        Assert.Equal(forward, _linear.Z, 3);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(-10f)]
    public void On_a_10_degree_slope_the_yaw_changes_about_the_wheels_up_vector_by_the_yaw_step(float pitchDegrees)
    {
        // A starter chassis box pitched up or down the slope, its wheels' up vector the slope's normal.
        var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchDegrees * CarConstants.Deg2Rad);
        // Its three sides differ, so its inertia differs per axis, and a yaw about a tilted up
        // vector that mixed up the axes would give another result.
        var box = Collider.Box(new Vector3(1.7f, 0.7f, 3.9f));
        var up = Vector3.Transform(Vector3.UnitY, pitch);
        // Travelling along its own nose, the car has no drift angle, so the demand and the yaw
        // step equal those of the level car.
        var car = Car(1, Vector3.Transform(Vector3.UnitZ, pitch) * 20, rotation: pitch, mass: PhysicsMass.CreateDynamic(box, 950));
        _rig.Set(car, new CarWheelsUpVectorEcs { Value = MathUtils.NormVec3.CreateFromNorm(up) });

        _rig.Step();

        // The projection on the slope's normal is what has to match; about the world's Y axis the
        // number would be smaller.
        Assert.Equal(1 / 60f * 34.906586f * 0.25f, Vector3.Dot(_angular, up), 4);
    }

    /// <summary>
    /// The defaults describe a car that drifts once it is steered fully at 20 m/s: factor 1,
    /// accelerator down, brake released. Tests change only what they are about. A null motion makes
    /// a car without a body.
    /// </summary>
    private Entity Car(
        float steering,
        Vector3 velocity,
        float factor = 1,
        float accel = 1,
        float brake = 0,
        Vector3 angular = default,
        float maxSpeed = 40,
        BodyMotion? motion = BodyMotion.Dynamic,
        Vector3 position = default,
        Quaternion? rotation = null,
        PhysicsMass? mass = null)
    {
        var car = _rig.Car(position, rotation, mass, motion);
        _rig.Set(car, new CarEcs { Skills = new CarSkills { MaxSpeed = maxSpeed } });
        _rig.Manager.AddComponent(car, new SteeringEcs { Value = steering });
        _rig.Manager.AddComponent(car, new CarPedalsEcs { AccelPedal = accel, BrakePedal = brake, Dir = 1 });
        _rig.Manager.AddComponent(car, new DriftingFactorEcs { Value = factor });
        // Only a dynamic body is given the velocities; for a static or bodiless car the velocity
        // arguments have no effect.
        if (motion == BodyMotion.Dynamic)
        {
            // The world angular velocity of a level or pitched car turned into its principal axes.
            var stored = _rig.Get<PhysicsMass>(car).AngularFromWorld(angular, rotation ?? Quaternion.Identity);
            _rig.Set(car, new PhysicsVelocity { Linear = velocity, Angular = stored });
        }

        return car;
    }
}
