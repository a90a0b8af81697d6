/*
 * Builds a car and checks the components on its wheel units. Data is arranged through CarTestData
 * before World() takes the blobs, Build then spawns the car, and world.Wheels returns its units in
 * socket order, which the index-based asserts rely on. A wheel's values combine its tire, the axle
 * entry of its socket and the skills in the description. On the four-wheeled test car, indices 0
 * and 1 are the front axle and 2 and 3 the rear.
 */
using System.Collections.Immutable;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.GamePlay.MonoAuthoring;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.CarBuild;

/// <summary>A new wheel unit's race values: identity, tire material, side-friction and brake limits, springs, ground ray, tire model.</summary>
[Collection(SimulationWorldCollection.Name)]
public sealed class SetupWheelUnitInstanceTests
{
    private readonly CarTestData _data = new();

    /// <summary>
    /// The limit is the tire's own 1.2 times skill over base times the axle's multiplier: 1.2 * 1.1
    /// / 1.0 * 0.5 = 0.66 in the last row. A skill equal to its base leaves the tire's value as it
    /// is.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.1f, 1.0f, 1.32f)]
    [InlineData(1.0f, 1.0f, 1.0f, 1.2f)]
    [InlineData(1.0f, 1.1f, 0.5f, 0.66f)]
    public void The_tires_side_friction_is_scaled_by_the_side_friction_skill_over_its_base_and_by_the_axle(float skillBase, float skill, float axleMul, float limit)
    {
        _data.UseCar(axles: [Axle(_data.Front, frictionMul: axleMul), Axle(_data.Rear, frictionMul: axleMul)]);
        using var world = World();

        var car = world.Build(_data.Record(), _data.Desc(skills: new CarSkills { BaseAverageSideFriction = skillBase, AverageSideFriction = skill }));

        Assert.All(world.Wheels(car), w => Assert.Equal(limit, world.Manager.GetComponent<MaxSideFrictionEcs>(w).Value, 1e-6f));
    }

    /// <summary>
    /// A ratio over 0 has no finite value, so the scaling is skipped and the tires stay at 1.2. The
    /// error is logged once for the car, although several wheels are affected.
    /// </summary>
    [Fact]
    public void A_side_friction_base_of_0_is_named_once_per_car_and_the_tires_keep_their_own()
    {
        _data.UseCar();
        using var world = World();

        var car = world.Build(_data.Record(), _data.Desc(skills: new CarSkills { BaseAverageSideFriction = 0f, AverageSideFriction = 1.1f }));

        Assert.All(world.Wheels(car), w => Assert.Equal(1.2f, world.Manager.GetComponent<MaxSideFrictionEcs>(w).Value));
        Assert.Equal(1, world.Count(LogLevel.Error, $"[carbuild] car '{_data.Car}': its base side-friction skill is 0"));
    }

    [Fact]
    public void Each_wheel_knows_its_index_car_rim_torque_side_handbrake_and_tire_material_and_brakes_with_its_axles_share()
    {
        _data.UseCar();
        using var world = World();
        var noneTorque = world.Manager.GetSingleton<CarSettingsEcs>().NoneWheelTorqueType;

        var car = world.Build(_data.Record(), _data.Desc(skills: new CarSkills { MaxBrakeForce = 3000f, BaseAverageSideFriction = 1f, AverageSideFriction = 1f }));

        var wheels = world.Wheels(car);
        for (var i = 0; i < wheels.Length; i++)
        {
            var unit = world.Manager.GetComponent<WheelUnitEcs>(wheels[i]);
            // The expected visual comes from the probe, because the set-up component that carries
            // it is gone once the build step is over.
            Assert.Equal((i, car, world.Probe.Wheels[wheels[i]].Visual), (unit.Index, unit.Car, unit.Visual));
            Assert.Equal((i < 2 ? noneTorque : _data.Driven).Guid, unit.TorqueType.Guid);
            Assert.Equal((i % 2 == 1, i >= 2), (unit.IsRightSided, unit.IsConnectedToHandbrake));
            Assert.Equal(_data.Material.Guid, unit.TireMaterial.Guid);
            Assert.Equal(_data.Material.Guid, world.Manager.GetComponent<TireMaterialEcs>(wheels[i]).Material.Guid);
            // The brake force skill of 3000 is multiplied by the axle's share, here 1 in front and
            // 0.5 at the rear.
            Assert.Equal(i < 2 ? 3000f : 1500f, world.Manager.GetComponent<MaxBrakeForceEcs>(wheels[i]).Value);
        }
    }

    /// <summary>
    /// The sideways offset is half the tire's width of 0.25 with the sign of the socket's x, so a
    /// wheel on the centre line gets 0. The length of 0.33 is the tire's radius and the upward
    /// offset of 0.3 the spring's length; the ground check's maximum height reuses the radius.
    /// </summary>
    [Theory]
    [InlineData(-0.8f, -0.125f)]
    [InlineData(0.8f, 0.125f)]
    [InlineData(0f, 0f)]
    public void The_ground_ray_is_the_tires_radius_long_from_the_springs_length_up_and_half_the_tires_width_outward(float x, float rightOffset)
    {
        _data.UseCar(wheels: [CarTestData.Socket(x, 1.4f, _data.Front)]);
        using var world = World();
        var chassisLayer = world.Manager.GetSingleton<GameSettingsEcs>().ChassisLayerMask;

        var car = world.Build(_data.Record(), _data.Desc());

        var m = world.Manager;
        var wheel = Assert.Single(world.Wheels(car));
        var ray = m.GetComponent<GroundRaycastEcs>(wheel);
        Assert.Equal((0.33f, 0.3f, rightOffset, chassisLayer), (ray.RayLength, ray.RayUpOffset, ray.RayRightOffset, ray.BelongsToMask));
        Assert.Equal(0.33f, m.GetComponent<CheckOnGroundEcs>(wheel).MaxHeight);
        Assert.Equal(m.GetComponent<LocalTransform>(wheel).Position, m.GetComponent<WheelLocalVisualPositionEcs>(wheel).Value);
        Assert.Equal(car, m.GetComponent<PhysicsBodyRefEcs>(wheel).Value);
    }

    [Fact]
    public void Springs_and_damping_come_from_the_axles_suspension_and_without_one_or_without_an_entry_from_the_cars_default()
    {
        // Three ways to a suspension: the front axle names its own, the rear has an entry without
        // one, and the fifth socket has no axle entry. The last two fall back to the car's
        // default, which is why the loop expects it from index 2 on.
        _data.UseCar(
            wheels: [.. _data.FourWheels, CarTestData.Socket(0f, 0f, default)],
            axles: [new() { Axle = _data.Front, Suspension = _data.OtherSuspension, FrictionMul = 1f, BrakeMul = 1f }, Axle(_data.Rear)]);
        using var world = World();

        var car = world.Build(_data.Record(), _data.Desc(skills: new CarSkills { MaxBrakeForce = 3000f, BaseAverageSideFriction = 1f, AverageSideFriction = 1f }));

        var m = world.Manager;
        var wheels = world.Wheels(car);
        for (var i = 0; i < wheels.Length; i++)
        {
            var s = (i < 2 ? _data.OtherSuspension : _data.Suspension).ResolveBlob().Value;
            var damping = m.GetComponent<DampingEcs>(wheels[i]);
            Assert.Equal((s.Spring, s.Length), (m.GetComponent<SpringEcs>(wheels[i]).Spring, m.GetComponent<SpringEcs>(wheels[i]).Length));
            Assert.Equal((s.SoftSpringRate, s.SoftSpringLength), (m.GetComponent<SoftSpringEcs>(wheels[i]).Spring, m.GetComponent<SoftSpringEcs>(wheels[i]).Length));
            Assert.Equal(s.ArbSpring, m.GetComponent<ArbEcs>(wheels[i]).Spring);
            Assert.Equal((s.Damping, s.FastDamping, s.Rebound, s.DampingThreshold), (damping.Slow, damping.Fast, damping.Rebound, damping.Threshold));
        }

        // The socket without an axle entry has no multipliers.
        Assert.Equal((0f, 0f), (m.GetComponent<MaxSideFrictionEcs>(wheels[4]).Value, m.GetComponent<MaxBrakeForceEcs>(wheels[4]).Value));
    }

    /// <summary>
    /// With the simple model off, the clamp flag has no effect, since there is no component to hold
    /// it.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void A_car_that_asks_for_the_simple_tire_model_gives_it_to_every_ray_cast_wheel_with_its_clamp_flag(bool simple, bool clamp)
    {
        _data.UseCar(simpleFrictionCircle: simple, clampFrictions: clamp);
        using var world = World();

        var car = world.Build(_data.Record(), _data.Desc());

        foreach (var wheel in world.Wheels(car))
        {
            Assert.Equal(simple, world.Manager.HasComponent<SimpleCombinedTireSlipEcs>(wheel));
            // The second "simple &&" stops the read of a component that the wheel lacks when the
            // model is off.
            Assert.Equal(simple && clamp, simple && world.Manager.GetComponent<SimpleCombinedTireSlipEcs>(wheel).ClampFrictions);
        }
    }

    [Fact]
    public void A_wheel_unit_without_the_ray_cast_tag_gets_its_identity_and_limits_but_no_suspension_or_ray()
    {
        _data.UseCar(axles: [Axle(_data.Front), Axle(_data.Rear)]);
        using var world = World();
        // The tag is taken off the prefab before the build, so the units spawned from it lack it.
        // The other components remain on them, which is why the asserts compare with default
        // values instead of testing for absence.
        world.Manager.RemoveComponent<ArcadeWheelUnitTagEcs>(world.Builder.WheelUnitPrefab);

        var car = world.Build(_data.Record(), _data.Desc(skills: new CarSkills { MaxBrakeForce = 3000f, BaseAverageSideFriction = 1f, AverageSideFriction = 1f }));

        foreach (var wheel in world.Wheels(car))
        {
            Assert.Equal(car, world.Manager.GetComponent<WheelUnitEcs>(wheel).Car);
            Assert.Equal(1.2f, world.Manager.GetComponent<MaxSideFrictionEcs>(wheel).Value);
            Assert.Equal(default, world.Manager.GetComponent<SpringEcs>(wheel));
            Assert.Equal(default, world.Manager.GetComponent<GroundRaycastEcs>(wheel));
            Assert.Equal(Entity.Null, world.Manager.GetComponent<PhysicsBodyRefEcs>(wheel).Value);
        }
    }

    private CarBuildWorld World() => new(_data.Blobs(), SimulationSettings.FromDataBase());

    /// <summary>
    /// Leaves Suspension unset, so a wheel on this axle uses the car's default, and sets the brake
    /// share to 1, so the full brake force skill applies.
    /// </summary>
    private static CarBlob.WheelAxleParameters Axle(BlobRef<WheelAxleBlob> axle, float frictionMul = 1f) =>
        new() { Axle = axle, FrictionMul = frictionMul, BrakeMul = 1f };
}
