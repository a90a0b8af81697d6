using System.Collections.Immutable;
using System.Numerics;
using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.Physics;

/// <summary>
/// A world with the physics engine and only the wheel systems under test, without gravity, where a test makes car
/// bodies and wheels and sets their components directly. <see cref="AfterCarPhysics"/> looks at the step's
/// physics world after the car physics and before the solver, where the impulses of the step show.
/// </summary>
public sealed class WheelRig : IDisposable
{
    public const uint GroundLayer = 1u << 0;
    public const uint ChassisLayer = 1u << 1;

    private readonly List<DataBlobEntry> _blobs = [];
    private readonly Entity _dataBase;

    public WheelRig(params Type[] systems)
    {
        World = World.Create("wheels", [typeof(SetWorldUnmanagedSystem), typeof(DataBaseAccessSystem), typeof(CarPhysicsProbe), .. systems], new WorldOptions { MaxEntities = 1024 });
        Manager.CreateSingleton<RaceUnpausedTagEcs>();
        Manager.CreateSingleton(PhysicsStep.Default with { Gravity = Vector3.Zero });
        Manager.CreateSingleton(new GameSettingsEcs { GroundLayerMask = GroundLayer, ChassisLayerMask = ChassisLayer, RoadSplineClamp = new FloatMinMax(-0.5f, 0.15f) });
        _dataBase = new DataBlobSet(["data"], []).CreateDataBaseEntity(Manager);
        World.Update(0); // publishes the world and its data base for blob references; runs no fixed step
    }

    public World World { get; }

    public EntityManager Manager => World.EntityManager;

    /// <summary>Called with the step's physics world after the car physics group, before the solver.</summary>
    public Action<PhysicsWorld>? AfterCarPhysics
    {
        get => World.GetExistingSystem<CarPhysicsProbe>().Seen;
        set => World.GetExistingSystem<CarPhysicsProbe>().Seen = value;
    }

    /// <summary>A material the world's blob references resolve to.</summary>
    public BlobRef<TireMaterialBlob> Material(TireMaterialBlob material) => Blob(material, "TireMaterialData");

    /// <summary>A blob of any kind that the world's blob references resolve to.</summary>
    public BlobRef<T> Blob<T>(T blob, string dataType)
        where T : class, IBlobData
    {
        var id = new Id128(0x7e57, 0, 0, (uint)_blobs.Count + 1);
        _blobs.Add(new DataBlobEntry(id, DataBaseEcs.TypeHashOf(typeof(T)), blob, typeof(T).Name + " " + _blobs.Count, dataType));
        new DataBlobSet(["data"], _blobs).AddDataBase(Manager, _dataBase);
        return new BlobRef<T>(id, "test " + typeof(T).Name);
    }

    /// <summary>
    /// A car body: a 1.8 × 1.2 × 4.2 m box of the chassis layer (800 kg unless <paramref name="mass"/> says
    /// otherwise) with an empty wheel list and a level up vector. <paramref name="motion"/> null: no body at all.
    /// </summary>
    public Entity Car(Vector3 position, Quaternion? rotation = null, PhysicsMass? mass = null, BodyMotion? motion = BodyMotion.Dynamic)
    {
        var box = Collider.Box(new Vector3(1.8f, 1.2f, 4.2f), new CollisionFilter(ChassisLayer, uint.MaxValue));
        Entity car;
        switch (motion)
        {
            case BodyMotion.Dynamic:
                car = PhysicsEntities.CreateDynamic(Manager, box, mass ?? PhysicsMass.CreateDynamic(box, 800), position, rotation);
                break;
            case BodyMotion.Kinematic:
                car = PhysicsEntities.CreateKinematic(Manager, box, position, rotation);
                break;
            case BodyMotion.Static:
                car = PhysicsEntities.CreateStatic(Manager, box, position, rotation);
                break;
            default:
                car = Manager.CreateEntity();
                Manager.AddComponent(car, LocalTransform.FromPositionRotation(position, rotation ?? Quaternion.Identity));
                break;
        }

        Manager.AddComponent(car, new CarEcs());
        Manager.AddBuffer<WheelUnitRefItemEcs>(car);
        Manager.AddComponent(car, new CarWheelsUpVectorEcs { Value = MathUtils.NormVec3.CreateFromNorm(Vector3.UnitY) });
        return car;
    }

    /// <summary>
    /// A wheel unit of <paramref name="car"/> with every component the wheel template carries, in the template's
    /// enabled states, placed at <paramref name="local"/> on the car and appended to its wheel list.
    /// </summary>
    public Entity Wheel(Entity car, Vector3 local, float radius = 0.35f, BlobRef<TireMaterialBlob> material = default, BlobRef<WheelAxleBlob> axle = default, bool steerable = false)
    {
        var wheel = Manager.CreateEntity();
        var placement = LocalTransform.FromPosition(local);
        Manager.AddComponent(wheel, placement);
        Manager.AddComponent(wheel, new Parent(car));
        var world = placement.ToMatrix() * Manager.GetComponent<LocalTransform>(car).ToMatrix();
        Manager.AddComponent(wheel, new LocalToWorld(world));
        Manager.AddComponent(wheel, new WheelUnitEcs { Car = car, IsRightSided = local.X > 0 });
        Manager.AddComponent(wheel, new PhysicsBodyRefEcs { Value = car });
        Manager.AddComponent(wheel, new RadiusEcs { Value = radius });
        Manager.AddComponent(wheel, new TireMaterialEcs { Material = material });
        Manager.AddComponent(wheel, new MaxSideFrictionEcs { Value = 1 });
        Manager.AddComponent(wheel, new MaxBrakeForceEcs { Value = 3000 });
        Manager.AddComponent(wheel, new GroundRaycastEcs { RayLength = radius, RayUpOffset = 0.25f, BelongsToMask = ChassisLayer });
        Manager.AddComponent(wheel, new CheckOnGroundEcs { MaxHeight = radius });
        Manager.AddComponent(wheel, new SpringEcs { Spring = 50000, Length = 0.25f });
        Manager.AddComponent(wheel, new SoftSpringEcs { Spring = 20000, Length = 0.1f });
        Manager.AddComponent(wheel, new ArbEcs());
        Manager.AddComponent(wheel, new DampingEcs { Slow = 0.2f, Fast = 0.4f, Rebound = 0.2f, Threshold = 2 });
        Manager.AddComponent(wheel, new WorldRotationEcs { Value = Manager.GetComponent<LocalTransform>(car).Rotation });
        foreach (var type in Components)
        {
            Manager.AddComponent(wheel, type);
        }

        foreach (var type in Disabled)
        {
            Manager.SetComponentEnabled(wheel, type, false);
        }

        if (steerable)
        {
            Manager.AddComponent(wheel, new SteeringAngleEcs());
        }

        Manager.GetBuffer<WheelUnitRefItemEcs>(car).Add(new WheelUnitRefItemEcs { Wheel = wheel, Axle = axle });
        return wheel;
    }

    /// <summary>Puts <paramref name="wheel"/> on the ground at <paramref name="worldPoint"/>, as the contact systems would.</summary>
    public void Touch(Entity wheel, Vector3 worldPoint, Vector3? normal = null)
    {
        Manager.SetComponent(wheel, new GroundContactEcs { WorldPoint = worldPoint, WorldNormal = MathUtils.NormVec3.CreateFromNorm(normal ?? Vector3.UnitY) });
        Manager.SetComponentEnabled<GroundContactEcs>(wheel, true);
        Manager.SetComponentEnabled<IsOnGroundTagEcs>(wheel, true);
    }

    /// <summary>A static ground slab of the ground layer whose top face is at <paramref name="top"/>.</summary>
    public Entity Ground(float top, Quaternion? rotation = null) =>
        PhysicsEntities.CreateStatic(Manager, Collider.Box(new Vector3(40, 1, 40), new CollisionFilter(GroundLayer, uint.MaxValue)), new Vector3(0, top - 0.5f, 0), rotation);

    public T Get<T>(Entity entity)
        where T : struct, IComponentData => Manager.GetComponent<T>(entity);

    public void Set<T>(Entity entity, T value)
        where T : struct, IComponentData => Manager.SetComponent(entity, value);

    public bool IsEnabled<T>(Entity entity)
        where T : IComponentData => Manager.IsComponentEnabled<T>(entity);

    public void Step(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            World.FixedStep.RunStep();
        }
    }

    public void Dispose() => World.Dispose();

    private static readonly ImmutableArray<ComponentType> Components =
    [.. new[]
    {
        typeof(IndexEcs), typeof(SideFrictionEcs), typeof(ForwardFrictionEcs), typeof(SideFrictionForceEcs), typeof(ForwardFrictionForceEcs),
        typeof(SpringDeltaEcs), typeof(AxleWheelsSpringDeltaEcs), typeof(SprungForceEcs), typeof(RayCastGroundContactEcs),
        typeof(RoadSplineContactEcs), typeof(GroundContactEcs), typeof(IsOnGroundTagEcs), typeof(AbsorberTagEcs),
        typeof(DynamicSideFrictionTagEcs), typeof(WorldLinearVelocityEcs), typeof(ContactWorldLinearVelocityEcs), typeof(SlipAngleEcs),
        typeof(ForwardWheelSlippageEcs), typeof(MotorTorqueEcs), typeof(BrakeTorqueEcs), typeof(ResistanceTorqueEcs), typeof(TorqueEcs),
        typeof(AngularSpeedEcs),
    }.Select(ComponentType.Of)];

    private static readonly ImmutableArray<ComponentType> Disabled =
        [.. new[] { typeof(RayCastGroundContactEcs), typeof(RoadSplineContactEcs), typeof(GroundContactEcs), typeof(IsOnGroundTagEcs) }.Select(ComponentType.Of)];

    /// <summary>Hands the test the step's physics world between the car physics and the solver.</summary>
    [DisableAutoCreation]
    [UpdateInGroup(typeof(CarPhysicsSystemGroup), OrderLast = true)]
    private sealed class CarPhysicsProbe : SystemBase
    {
        public Action<PhysicsWorld>? Seen { get; set; }

        protected override void OnUpdate() => Seen?.Invoke(EntityManager.GetSingleton<PhysicsWorldSingleton>().PhysicsWorld);
    }
}
