/*
 * Runs LimitMaxSpeedSystem for one step on a car from the mechanics fixture and compares its
 * velocity before and after. Each case sets the selected direction, the speed multiplier and the
 * forward speed, and states the expected change. The forward speed has to be written twice, in the
 * physics velocity and in CarDynamicStatsEcs, because no system runs here that would derive one
 * from the other.
 */
using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems.Physics;
using Veltrand.Engine.Physics;
using Veltrand.Game.Tests.Ecs.Core.Systems.CarMechanics;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.Physics;

/// <summary>The soft speed cap of arcade cars: a fifth of the excess per second along the car's forward axis.</summary>
public sealed class SpeedLimitTests
{
    private const float Dt = 1 / 60f;

    // A car heading along world x, sliding 2 m/s sideways and 1 m/s up, which the cap never touches.
    private static readonly Quaternion Heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
    /// <summary>
    /// The quarter turn about y carries +z to +x, which leaves world z as the sideways axis used in
    /// Drift.
    /// </summary>
    private static readonly Vector3 Forward = Vector3.Transform(Vector3.UnitZ, Heading);
    private static readonly Vector3 Drift = new(0, 1, 2);

    /// <summary>
    /// The forward cap is 50 times the multiplier; the reverse cap is the engine's 5. At 55 the
    /// excess of 5 costs 0.2 × 5 / 60 = 0.0167 m/s in a step. At -7 in reverse the excess is 2, and
    /// the change is positive because it slows the car. A selected direction acts only above its
    /// own cap, whereas direction 0 pulls toward the forward cap from both sides, so 10 gains 0.2 ×
    /// 40 / 60 = 0.133.
    /// </summary>
    public static TheoryData<string, int, float, float, float> Cases => new()
    {
        // case, direction, speed multiplier, forward speed, expected change of the forward speed in one step
        { "forward above the cap", 1, 1, 55, -0.2f * 5 * Dt },
        { "nitro raises the cap to 60", 1, 1.2f, 55, 0 },
        { "forward below the cap", 1, 1, 45, 0 },
        { "rolling back with forward selected", 1, 1, -3, 0 },
        { "reversing faster than 5 m/s", -1, 1, -7, 0.2f * 2 * Dt },
        { "reversing slower", -1, 1, -3, 0 },
        { "rolling forward with reverse selected", -1, 1, 10, 0 },
        { "no direction below the cap: pushed toward it", 0, 1, 10, 0.2f * 40 * Dt },
        { "no direction above the cap", 0, 1, 55, -0.2f * 5 * Dt },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_cap_of_the_selected_direction_takes_a_fifth_of_the_excess_per_second_along_the_forward_axis(string @case, int dir, float multiplier, float speed, float expected)
    {
        using var fixture = new CarMechanicsFixture(typeof(LimitMaxSpeedSystem));
        var car = fixture.Car(fixture.Engine(reverseSpeed: 5));
        fixture.Ref<CarEcs>(car).Skills.MaxSpeed = 50;
        fixture.Ref<MaxSpeedMultEcs>(car).Value = multiplier;
        fixture.Ref<CarPedalsEcs>(car).Dir = dir;
        var velocity = (Forward * speed) + Drift;
        fixture.Pose(car, Heading, velocity);
        fixture.Ref<CarDynamicStatsEcs>(car).ForwardLineVelocity = speed;

        fixture.Step();

        var after = fixture.Ref<PhysicsVelocity>(car).Linear;
        Assert.Equal(speed + expected, Vector3.Dot(after, Forward), 4);
        // Taking the forward part away leaves the sideways and vertical motion, which must still
        // be Drift.
        Assert.True(Vector3.Distance(Drift, after - (Forward * Vector3.Dot(after, Forward))) < 1e-4f, @case);
    }

    [Fact]
    public void A_car_without_the_arcade_engine_is_never_capped()
    {
        using var fixture = new CarMechanicsFixture(typeof(LimitMaxSpeedSystem));
        var car = fixture.Car(fixture.Engine());
        // Without this tag the system must pass the car by, so its velocity has to stay exactly as
        // it was set.
        fixture.Manager.RemoveComponent<ArcadeEngineTagEcs>(car);
        fixture.Pose(car, Heading, Forward * 90);
        fixture.Ref<CarDynamicStatsEcs>(car).ForwardLineVelocity = 90;

        fixture.Step();

        Assert.Equal(Forward * 90, fixture.Ref<PhysicsVelocity>(car).Linear);
    }
}
