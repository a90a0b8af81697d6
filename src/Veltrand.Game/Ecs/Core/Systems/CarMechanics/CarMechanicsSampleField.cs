/*
 * Builds a ready-to-run world for the car mechanics systems from fixed numbers. Create makes the
 * singletons and data blobs first, then takes bodies and wheels from the physics sample and adds
 * the mechanics' components to them. AddWheelUnit links each wheel and its car in both directions.
 * The singletons belong to the whole world, so call Create once per world.
 */
using System.Numerics;
using Veltrand.Core.Data;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;
using Veltrand.GamePlay.States;

namespace Veltrand.Ecs.Core.Systems.CarMechanics;

/// <summary>
/// A field of scripted cars with everything the car mechanics read and write, on the physics sample's bodies
/// and wheels: the settings singletons, the race state, the data blobs of one engine and one car, and per car
/// four wheel units (the front pair steers), nitro and a ground point. Shared by the tests and the benchmarks
/// that measure the mechanics alone, without the car builder.
/// </summary>
public static class CarMechanicsSampleField
{
    /// <summary>Makes <paramref name="count"/> cars in the race world of <paramref name="entities"/>; returns their bodies.</summary>
    public static List<Entity> Create(EntityManager entities, int count)
    {
        // A smoothness of 0.25 closes a quarter of the engine speed gap each step: 850 rpm off
        // becomes 637.5. Between 1 and 3 m/s the engine blends from idle to gear speed, so 2 m/s
        // is halfway.
        entities.CreateSingleton(new CarSettingsEcs { OuterWheelSteeringMult = 0.8f, EngineIdleRPM = 850, EngineRpmSmoothness = 0.25f, IdleMinSpeed = 1, IdleMaxSpeed = 3 });
        // With every layer bit set, the ray of CarGroundPointSystem accepts ground on any layer.
        entities.CreateSingleton(new GameSettingsEcs { GroundLayerMask = uint.MaxValue, NitroActivationThreshold = 0.1f });
        // ArcadeEngineSystem runs only while this tag exists.
        entities.CreateSingleton<RaceState.RaceGameStateTagEcs>();

        var engine = new BlobRef<EngineBlob>(new Id128(1, 0x73616d70, 0, 0), "sample engine");
        // The blob sets neither Connectable nor Full, the flags that can exclude a wheel from the
        // drive, so all the wheels share the torque.
        var driven = new BlobRef<WheelTorqueTypeBlob>(new Id128(2, 0x73616d70, 0, 0), "sample driven");
        var carBlob = new BlobRef<CarBlob>(new Id128(3, 0x73616d70, 0, 0), "sample car");
        // Entries are keyed by the Guid of the references above, which is how those references
        // resolve; the three ids must stay distinct.
        new DataBlobSet(
            ["sample"],
            [
                Entry(engine.Guid, new EngineBlob
                {
                    Arcade = true,
                    Speeds = [new(0, 0, 0.25f, 0.3f), new(0, 0, 0.35f, 0.65f), new(0, 0, 0.4f, 1f)],
                    ReverseSpeed = new(11, 3, 0, 0),
                    MinRpm = 1500,
                    MaxRpm = 6000,
                }),
                Entry(driven.Guid, new WheelTorqueTypeBlob { Default = true }),
                Entry(carBlob.Guid, new CarBlob { ReactiveSteeringCurve = new BlobApproximatedCurve([1f, 0.6f, 0.35f], 0f, 1f) }),
            ]).CreateDataBaseEntity(entities);

        var cars = PhysicsSampleScenes.Cars(entities, count);
        // Taken after the cars exist, and as an array because the loop adds components to these
        // same entities. It holds the wheels of all cars, so each car picks its own by Parent.
        var wheels = entities.Query().WithAll<Engine.Entities.Transforms.Parent>().Build().ToEntityArray();
        for (var i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            // MaxSpeed and TimeToMaxSpeed must be positive, or ArcadeEngineSystem logs an error
            // and gives no torque.
            entities.AddComponent(car, new CarEcs
            {
                CarId = carBlob,
                Skills = new CarSkills { MaxSpeed = 50, TimeToMaxSpeed = 10, ReactiveSteeringMaxSpeed = 60, MaxBrakeForce = 4000 },
            });
            entities.AddComponent<ArcadeEngineTagEcs>(car);
            entities.AddComponent(car, new GearInfoEcs());
            entities.AddComponent(car, new CarPedalsEcs { Dir = 1 });
            entities.AddComponent(car, new CarDynamicStatsEcs());
            entities.AddComponent(car, new EngineEcs { Data = engine });
            // Repeats the blob's MinRpm and MaxRpm, because ArcadeEngineSystem reads the range
            // from this component; change both together.
            entities.AddComponent(car, new EngineRpmRangeEcs { Min = 1500, Max = 6000 });
            entities.AddComponent(car, new MaxSpeedMultEcs { Value = 1 });
            entities.AddComponent(car, new TimeToMaxSpeedMultEcs { Value = 1 });
            entities.AddComponent(car, new SteeringEcs());
            entities.AddComponent(car, new MaxSteeringFactorEcs { Value = 1 });
            entities.AddComponent(car, new GroundPointEcs());
            entities.AddComponent(car, new NitroEcs { MaxDuration = TimeSpan.FromSeconds(3), RechargeTime = TimeSpan.FromSeconds(20), MaxSpeed = 60, TimeToMaxSpeed = 8, ChargeByDriftFactor = 1 });
            // Equal to MaxDuration, so the car starts with its nitro full.
            entities.AddComponent(car, new NitroRemainingDurationEcs { Value = TimeSpan.FromSeconds(3) });
            // Offsets by the car's index keep the cars out of step: car 0 has period 4 and nitro
            // at 1, car 3 has 7 and 4.
            entities.AddComponent(car, new ScriptedControlsEcs { Accel = 1, SteeringAmplitude = 0.5f, SteeringPeriod = 4 + i, NitroAt = 1 + i });
            // Must exist before AddWheelUnit, which appends to it.
            entities.AddBuffer<WheelUnitRefItemEcs>(car);
            var index = 0;
            foreach (var wheel in wheels)
            {
                if (entities.GetComponent<Engine.Entities.Transforms.Parent>(wheel).Value == car)
                {
                    // Index counts this car's own wheels in query order: 0 and 1 steer, 1 and 3
                    // are right-sided. The layout therefore relies on the front pair coming first.
                    AddWheelUnit(entities, car, wheel, driven, steering: index < 2 ? 0.6f : 0f, rightSided: index % 2 == 1);
                    index++;
                }
            }
        }

        return cars;
    }

    private static void AddWheelUnit(EntityManager entities, Entity car, Entity wheel, BlobRef<WheelTorqueTypeBlob> torqueType, float steering, bool rightSided)
    {
        entities.AddComponent(wheel, new WheelUnitEcs { Car = car, TorqueType = torqueType, IsRightSided = rightSided });
        entities.AddComponent(wheel, new RadiusEcs { Value = 0.33f });
        entities.AddComponent(wheel, new AngularSpeedEcs());
        entities.AddComponent(wheel, new MotorTorqueEcs());
        entities.AddComponent(wheel, new BrakeTorqueEcs());
        // At full brake BrakeControlSystem turns this into 4000 × 0.33 = 1320 of torque.
        entities.AddComponent(wheel, new MaxBrakeForceEcs { Value = 4000 });
        entities.AddComponent(wheel, new WorldRotationEcs { Value = Quaternion.Identity });
        // Wheels that don't steer get no steering components, so queries that need them pass over
        // the rear pair.
        if (steering != 0f)
        {
            entities.AddComponent(wheel, new MaxSteeringAngleEcs { Value = steering });
            entities.AddComponent(wheel, new SteeringAngleEcs());
        }

        // The car-to-wheel half of the link, read by ArcadeEngineSystem; BrakeControlSystem goes
        // the other way through WheelUnitEcs.Car. Torque type is stored on both sides and must
        // agree.
        entities.GetBuffer<WheelUnitRefItemEcs>(car).Add(new WheelUnitRefItemEcs { Wheel = wheel, TorqueType = torqueType, MaxSteeringAngle = steering });
    }

    /// <summary>
    /// T is inferred from the blob argument, so the type hash follows the blob's declared type.
    /// </summary>
    private static DataBlobEntry Entry<T>(Id128 id, T blob)
        where T : class, IBlobData => new(id, DataBaseEcs.TypeHashOf(typeof(T)), blob, typeof(T).Name, typeof(T).Name);
}
