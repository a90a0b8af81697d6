using System.Collections.Immutable;
using System.Numerics;
using Veltrand.Core.Data;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Input;
using Veltrand.Engine.Physics;
using Veltrand.GamePlay.States;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.CarMechanics;

/// <summary>
/// A world with only the car systems under test (and the slots that resolve blobs), where a test sets every
/// component directly: car bodies without colliders, so nothing moves them, and wheels with a world matrix of
/// their own. Blobs are made in memory and indexed at the first step.
/// </summary>
public sealed class CarMechanicsFixture : IDisposable
{
    public const double StepSeconds = 1.0 / 60.0;

    private static readonly Type[] CarGroups =
    [
        typeof(CarInputSystemGroup), typeof(PreCarControllerSystemGroup), typeof(CarControllerSystemGroup),
        typeof(WheelContactDetectionSystemGroup), typeof(CarMechanicsSystemGroup),
    ];

    private readonly List<DataBlobEntry> _blobs = [];
    private uint _nextId = 1;
    private bool _indexed;

    public CarMechanicsFixture(params Type[] systems)
        : this(null, systems)
    {
    }

    /// <summary>A world whose systems read <paramref name="input"/> (the car input and the controllers).</summary>
    public CarMechanicsFixture(InputDevices? input, params Type[] systems)
    {
        // The car groups are named so that their order constraints hold, as in the game's frame.
        World = World.Create("car mechanics", [typeof(SetWorldUnmanagedSystem), typeof(DataBaseAccessSystem), .. CarGroups, .. systems], new WorldOptions { Input = input });
        Manager.CreateSingleton<RaceUnpausedTagEcs>();
        Manager.CreateSingleton(new CarSettingsEcs
        {
            OuterWheelSteeringMult = 0.8f,
            EngineIdleRPM = 850,
            EngineRpmSmoothness = 0.25f,
            IdleMinSpeed = 1,
            IdleMaxSpeed = 3,
        });
        Manager.CreateSingleton(new GameSettingsEcs { NitroActivationThreshold = 0.25f, GroundLayerMask = 1 });
        Connectable = Blob(new WheelTorqueTypeBlob { Connectable = true }, "connectable");
        Default = Blob(new WheelTorqueTypeBlob { Default = true }, "default");
        Full = Blob(new WheelTorqueTypeBlob { Default = true, Full = true }, "full");
        NoFlag = Blob(new WheelTorqueTypeBlob(), "none");
    }

    public World World { get; }

    public EntityManager Manager => World.EntityManager;

    public BlobRef<WheelTorqueTypeBlob> Connectable { get; }

    public BlobRef<WheelTorqueTypeBlob> Default { get; }

    public BlobRef<WheelTorqueTypeBlob> Full { get; }

    public BlobRef<WheelTorqueTypeBlob> NoFlag { get; }

    public ref CarSettingsEcs CarSettings => ref Manager.GetSingletonRef<CarSettingsEcs>();

    public ref GameSettingsEcs GameSettings => ref Manager.GetSingletonRef<GameSettingsEcs>();

    /// <summary>Adds a blob to the index the first step builds.</summary>
    public BlobRef<T> Blob<T>(T blob, string name)
        where T : class, IBlobData
    {
        if (_indexed)
        {
            throw new InvalidOperationException("blobs are indexed at the first step; add them before it");
        }

        var id = new Id128(_nextId++, 0x6d656368, 0, 0);
        _blobs.Add(new DataBlobEntry(id, DataBaseEcs.TypeHashOf(typeof(T)), blob, name, typeof(T).Name));
        return new BlobRef<T>(id, name);
    }

    /// <summary>Two forward bands over 0..<paramref name="split"/> and <paramref name="split"/>..1 of the top speed, each half of the time.</summary>
    public BlobRef<EngineBlob> Engine(float split = 0.5f, float reverseSpeed = 10f, float reverseTime = 2f, int minRpm = 1500, int maxRpm = 6000) =>
        Blob(
            new EngineBlob
            {
                Arcade = true,
                Speeds = [new EngineBlob.SpeedInfo(0, 0, 0.5f, split), new EngineBlob.SpeedInfo(0, 0, 0.5f, 1f)],
                ReverseSpeed = new EngineBlob.SpeedInfo(reverseSpeed, reverseTime, 0, 0),
                MinRpm = minRpm,
                MaxRpm = maxRpm,
            },
            "two-band engine");

    public void RaceState(bool on) => Tag<RaceState.RaceGameStateTagEcs>(on);

    public void Countdown(bool on) => Tag<CountDownState.CountDownGameStateTagEcs>(on);

    /// <summary>
    /// A car body with every component the mechanics read, at rest and level at the origin: 1000 kg, top speed
    /// 20 m/s reached in 4 s, no wheels yet.
    /// </summary>
    public Entity Car(BlobRef<EngineBlob> engine = default, BlobRef<CarBlob> carBlob = default)
    {
        var car = Manager.CreateEntity();
        Manager.AddComponent(car, new CarEcs { CarId = carBlob, Skills = new CarSkills { MaxSpeed = 20, TimeToMaxSpeed = 4, MaxTorque = 1000 } });
        Manager.AddComponent<ArcadeEngineTagEcs>(car);
        Manager.AddComponent(car, new GearInfoEcs());
        Manager.AddComponent(car, new CarPedalsEcs { Dir = 1 });
        Manager.AddComponent(car, new CarDynamicStatsEcs());
        Manager.AddComponent(car, new EngineEcs { Data = engine });
        Manager.AddComponent(car, new EngineRpmRangeEcs { Min = 1500, Max = 6000 });
        Manager.AddComponent(car, new MaxSpeedMultEcs { Value = 1 });
        Manager.AddComponent(car, new TimeToMaxSpeedMultEcs { Value = 1 });
        Manager.AddComponent(car, PhysicsMass.CreateDynamic(1000, Vector3.One, Vector3.Zero));
        Manager.AddComponent(car, new PhysicsVelocity());
        Manager.AddComponent(car, LocalTransform.Identity);
        Manager.AddComponent(car, new LocalToWorld(Matrix4x4.Identity));
        Manager.AddComponent(car, new SteeringEcs());
        Manager.AddComponent(car, new MaxSteeringFactorEcs { Value = 1 });
        Manager.AddBuffer<WheelUnitRefItemEcs>(car);
        return car;
    }

    /// <summary>Turns the car to <paramref name="rotation"/> and gives it <paramref name="velocity"/> (world).</summary>
    public void Pose(Entity car, Quaternion rotation, Vector3 velocity)
    {
        Manager.SetComponent(car, LocalTransform.FromPositionRotation(Vector3.Zero, rotation));
        Manager.SetComponent(car, new LocalToWorld(Matrix4x4.CreateFromQuaternion(rotation)));
        Manager.SetComponent(car, new PhysicsVelocity { Linear = velocity });
    }

    /// <summary>A wheel unit of <paramref name="car"/>, listed in its buffer; steerable when <paramref name="maxSteeringAngle"/> is not 0.</summary>
    public Entity Wheel(Entity car, BlobRef<WheelTorqueTypeBlob> torqueType, float radius = 0.3f, bool rightSided = false, float maxSteeringAngle = 0f)
    {
        var wheel = Manager.CreateEntity();
        Manager.AddComponent(wheel, new WheelUnitEcs { Car = car, TorqueType = torqueType, IsRightSided = rightSided });
        Manager.AddComponent(wheel, new RadiusEcs { Value = radius });
        Manager.AddComponent(wheel, new AngularSpeedEcs());
        Manager.AddComponent(wheel, new MotorTorqueEcs());
        Manager.AddComponent(wheel, new BrakeTorqueEcs());
        Manager.AddComponent(wheel, new MaxBrakeForceEcs { Value = 1000 });
        Manager.AddComponent(wheel, new LocalToWorld(Matrix4x4.Identity));
        Manager.AddComponent(wheel, new WorldRotationEcs());
        if (maxSteeringAngle != 0f)
        {
            Manager.AddComponent(wheel, new MaxSteeringAngleEcs { Value = maxSteeringAngle });
            Manager.AddComponent(wheel, new SteeringAngleEcs());
        }

        Manager.GetBuffer<WheelUnitRefItemEcs>(car).Add(new WheelUnitRefItemEcs { Wheel = wheel, TorqueType = torqueType, MaxSteeringAngle = maxSteeringAngle });
        return wheel;
    }

    public ref T Ref<T>(Entity entity)
        where T : struct, IComponentData => ref Manager.GetComponentRef<T>(entity);

    /// <summary>Runs <paramref name="count"/> fixed steps, one frame each.</summary>
    public void Step(int count = 1)
    {
        if (!_indexed)
        {
            _indexed = true;
            new DataBlobSet(["test"], _blobs).CreateDataBaseEntity(Manager);
        }

        for (var i = 0; i < count; i++)
        {
            World.Update(StepSeconds);
        }
    }

    public void Dispose() => World.Dispose();

    private void Tag<T>(bool on)
        where T : struct, IComponentData
    {
        if (on && !Manager.HasSingleton<T>())
        {
            Manager.CreateSingleton<T>();
        }
        else if (!on && Manager.TryGetSingletonEntity<T>(out var entity))
        {
            Manager.DestroyEntity(entity);
        }
    }
}
