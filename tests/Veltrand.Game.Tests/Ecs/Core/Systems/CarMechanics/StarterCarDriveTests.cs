/*
 * Drives a car built from the shipped data through whole manoeuvres and checks speed, gear,
 * heading and wheel contact. The constructor bakes the data, builds the car, adds a runway and
 * lets the car settle; each test then sets the controls with Drive and steps the world. Nothing
 * else steers the car, since its input focus is removed, and the controls hold until the next
 * Drive. The expected values are mostly ranges, because the motion comes out of the wheel physics;
 * sixty steps are one second.
 */
using System.Numerics;
using Veltrand.Core;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Application;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using Veltrand.Game.Tests.Ecs.Core.Systems.CarBuild;
using Veltrand.Game.Tests.GamePlay;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.MonoAuthoring;
using Veltrand.GamePlay.States;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.CarMechanics;

/// <summary>
/// A starter car built from the shipped data on the car-test ground and driven only through its pedals, its
/// steering demand and a nitro request, as a controller drives it: the engine, brakes and steering of the car
/// mechanics and the wheel physics do the rest. The race state is on.
/// </summary>
[Collection(SimulationWorldCollection.Name)]
public sealed class StarterCarDriveTests : IDisposable
{
    /// <summary>
    /// Looked up from the test's output folder; the paths below need it, and Path.Combine throws on
    /// null.
    /// </summary>
    private static readonly string Content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;

    private readonly CarBuildWorld _world;
    private readonly Entity _car;

    public StarterCarDriveTests()
    {
        // Comes first because the simulation settings and the named car are looked up in the data
        // afterwards.
        DataFixtures.UseStarterData();
        var blobs = new DataBlobBaker(DesignDataStore.Create(Path.Combine(Content, "data")), EntityTemplateIndex.FromFolder(Path.Combine(Content, "entities"))).Bake(["data"]);
        _world = new CarBuildWorld(blobs, SimulationSettings.FromDataBase());
        var record = RovakDesc.CreateInstance(new CarInstanceTemplate { Car = MetaTestData.Named<CarData>("car_kestrel") });
        record.Init(default);
        _car = _world.Build(record, CarDesc.CreateCarDesc(record), new Vector3(0, 0.5f, 0));

        // A runway along +z beyond the test ground, long enough to reach the nitro's top speed on.
        PhysicsEntities.CreateStatic(Manager, Collider.Box(new Vector3(60, 1, 8000), material: new PhysicsMaterial(0.9f)), new Vector3(0, -0.5f, 3900));

        // Off the player's controls: the test is the car's only driver.
        Manager.RemoveComponent<InputFocusTagEcs>(_car);
        Manager.CreateSingleton<RaceState.RaceGameStateTagEcs>();
        Drive(0, 0, 0);
        // Three seconds with the controls at zero let the car drop from its start height and come
        // to rest on its wheels.
        _world.Step(180);
    }

    private EntityManager Manager => _world.Manager;

    /// <summary>
    /// Read anew from the car's buffer at each use. The span is copied to an array first because
    /// LINQ cannot run over a span.
    /// </summary>
    private Entity[] Wheels => [.. Manager.GetBuffer<WheelUnitRefItemEcs>(_car).AsSpan().ToArray().Select(u => u.Wheel)];

    private float ForwardSpeed => Manager.GetComponent<CarDynamicStatsEcs>(_car).ForwardLineVelocity;

    private float HeadingDegrees
    {
        // Zero along +z and positive towards +x, the car's right: a forward axis of (0.5, 0, 0.87)
        // gives about 30 degrees. The range is -180 to 180, so comparing two headings works only
        // away from the jump behind the car.
        get
        {
            var forward = Vector3.Transform(Vector3.UnitZ, Manager.GetComponent<LocalTransform>(_car).Rotation);
            return MathF.Atan2(forward.X, forward.Z) * CarConstants.Rad2Deg;
        }
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_accelerator_alone_climbs_the_gears_raising_the_speed_every_second_straight_and_on_all_wheels()
    {
        Drive(1, 0, 0);
        var speeds = new List<float>();
        var gears = new List<int>();
        for (var second = 0; second < 10; second++)
        {
            _world.Step(60);
            speeds.Add(ForwardSpeed);
            gears.Add(Manager.GetComponent<GearInfoEcs>(_car).Gear);
            Assert.InRange(HeadingDegrees, -1f, 1f);
            Assert.All(Wheels, w => Assert.True(Manager.IsComponentEnabled<IsOnGroundTagEcs>(w), $"a wheel lifts at {second + 1} s"));
        }

        // Pairs each sample with the next one, nine pairs from ten samples, and each has to rise.
        Assert.True(speeds.Zip(speeds.Skip(1)).All(p => p.Second > p.First), string.Join(", ", speeds));
        // Distinct keeps the order of first sight, so 1, 2, 2, 3, 4, 4 becomes 1, 2, 3, 4. Each
        // gear has to be in use at one of the one-second samples at least.
        Assert.Equal([1, 2, 3, 4], gears.Distinct());
        Assert.InRange(Manager.GetComponent<GearInfoEcs>(_car).EngineRpm, 1000f, 7500f);
    }

    [Fact]
    public void The_brake_pedal_stops_the_car_from_15_m_s_without_reversing_and_straight()
    {
        Drive(1, 0, 0);
        while (ForwardSpeed < 15f)
        {
            _world.Step();
        }

        Drive(0, 1, 0);
        for (var step = 0; step < 300; step++)
        {
            _world.Step();
            // Checked in every step of the five seconds, because a short roll backwards would be
            // gone again by the end.
            Assert.True(ForwardSpeed >= -0.1f, $"reverses at {ForwardSpeed} m/s");
            Assert.InRange(HeadingDegrees, -5f, 5f);
        }

        Assert.InRange(ForwardSpeed, -0.1f, 0.1f);
    }

    [Fact]
    public void A_steering_demand_that_turns_the_front_wheels_0_3_rad_at_10_m_s_turns_the_car_to_the_right_on_its_wheels()
    {
        Drive(1, 0, 0);
        while (ForwardSpeed < 10f)
        {
            _world.Step();
        }

        // The demand that gives the inner (right) front wheel 0.3 rad at this speed's steering limit.
        var front = Wheels.First(w => Manager.HasComponent<SteeringAngleEcs>(w) && Manager.GetComponent<WheelUnitEcs>(w).IsRightSided);
        // Inverts angle = demand * maximum angle * speed factor. With a maximum of 0.6 and a
        // factor of 0.5, for example, 0.3 rad takes a demand of 1.
        var demand = 0.3f / (Manager.GetComponent<MaxSteeringAngleEcs>(front).Value * Manager.GetComponent<MaxSteeringFactorEcs>(_car).Value);
        // Applied at once, since the factor was read at the present speed and changes with it. The
        // accelerator is released, so the car coasts through the turn.
        Drive(0, 0, demand);
        _world.Step();
        Assert.Equal(0.3f, Manager.GetComponent<SteeringAngleEcs>(front).Value, 2);

        var heading = HeadingDegrees;
        _world.Step(60);
        Assert.True(HeadingDegrees > heading + 5f, $"heading {heading} -> {HeadingDegrees}");
        Assert.All(Wheels, w => Assert.True(Manager.IsComponentEnabled<IsOnGroundTagEcs>(w)));
    }

    [Fact]
    public void The_drive_approaches_the_cars_top_speed_and_with_nitro_the_nitro_top_speed_until_the_charge_runs_out()
    {
        var skills = Manager.GetComponent<CarEcs>(_car).Skills;
        var nitro = Manager.GetComponent<NitroEcs>(_car);
        Drive(1, 0, 0);
        _world.Step(15 * 60);
        Assert.InRange(ForwardSpeed, skills.MaxSpeed * 0.98f, skills.MaxSpeed * 1.02f);
        Assert.Equal(1f, Manager.GetComponent<GearInfoEcs>(_car).GearFactor);

        Manager.AddComponent<CmdNitroToggleEcs>(_car);
        _world.Step(2);
        Assert.True(Manager.HasComponent<NitroActivatedTagEcs>(_car));
        // The same division of the same two values, so the comparison can be exact.
        Assert.Equal(nitro.MaxSpeed / skills.MaxSpeed, Manager.GetComponent<MaxSpeedMultEcs>(_car).Value);
        while (Manager.HasComponent<NitroActivatedTagEcs>(_car))
        {
            _world.Step();
        }

        // Measured in the step the burn ends, before the car can fall back towards its own top
        // speed.
        Assert.InRange(ForwardSpeed, nitro.MaxSpeed * 0.97f, nitro.MaxSpeed * 1.02f);
        Assert.Equal(1f, Manager.GetComponent<MaxSpeedMultEcs>(_car).Value);
        Assert.Equal(1f, Manager.GetComponent<TimeToMaxSpeedMultEcs>(_car).Value);
    }

    private void Drive(float accel, float brake, float steering)
    {
        // Replaces the whole component, so the handbrake is off after each call and no pedal keeps
        // an earlier value.
        Manager.SetComponent(_car, new CarPedalsEcs { AccelPedal = accel, BrakePedal = brake, Dir = 1 });
        Manager.SetComponent(_car, new SteeringEcs { Value = steering });
    }
}
