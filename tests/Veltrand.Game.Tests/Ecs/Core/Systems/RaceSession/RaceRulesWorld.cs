using System.Numerics;
using Veltrand.Core.Services;
using Veltrand.GamePlay;
using Veltrand.Ecs;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay.Services;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.RaceSession;

/// <summary>
/// A race world of the game's systems without a track, for the race rules alone: the starter design data, an
/// empty data-blob index, the profile service with no car yet, a seeded random source, the log captured and
/// the bus's events kept by class. Entities a test makes by hand; frames of one fixed step each.
/// </summary>
internal sealed class RaceRulesWorld : IDisposable
{
    private readonly IDisposable _log;

    public RaceRulesWorld(uint seed = 1, bool services = true)
    {
        _log = Log.BeginScope(LogLines);
        DataFixtures.UseStarterData();
        Race = RaceWorldBuilder.Build(new RaceWorldOptions
        {
            Name = "race rules",
            Work = BackgroundWork.Inline,
            Seed = seed,
            PublishServices = services,
            Bindings = LoneRaceServices.Bind,
        });
        new DataBlobSet(["test"], []).CreateDataBaseEntity(Manager);

        // The data blobs are in already: the loader that spawn points wake would look for the game's.
        World.GetExistingSystem<Veltrand.Ecs.Core.Systems.LoadDataBlobsSystem>().Enabled = false;
    }

    public RaceWorld Race { get; }

    public World World => Race.World;

    public EntityManager Manager => World.EntityManager;

    public Veltrand.Core.GameEventsSubSystem.GameEventBroker Broker => Race.Broker;

    public MetaPlayer Player => Race.Container.Resolve<MetaPlayer>();

    public RacesManager Races => Race.Container.Resolve<RacesManager>();

    public CapturingLogSink LogLines { get; } = new();

    public void Step(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Race.Frame(1.0 / 60.0);
        }
    }

    /// <summary>A spawn point at <paramref name="position"/> facing +z, the player's when <paramref name="player"/>.</summary>
    public Entity SpawnPoint(Vector3 position, bool player = false, bool cameraFocus = false)
    {
        var point = Manager.CreateEntity();
        Manager.AddComponent(point, new SpawnPointEcs { CameraFocus = cameraFocus });
        Manager.AddComponent(point, LocalTransform.FromPosition(position));
        Manager.AddComponent(point, new LocalToWorld(Matrix4x4.CreateTranslation(position)));
        if (player)
        {
            Manager.AddComponent<PlayerTagEcs>(point);
        }

        return point;
    }

    /// <summary>A static ground box whose top is at <paramref name="height"/>, on every layer.</summary>
    public Entity Ground(float height = 0f)
    {
        var ground = Manager.CreateEntity();
        Manager.AddComponent(ground, new PhysicsCollider(Collider.Box(new Vector3(200f, 1f, 200f))));
        Manager.AddComponent(ground, LocalTransform.FromPosition(new Vector3(0f, height - 0.5f, 0f)));
        return ground;
    }

    /// <summary>A road of the baked <paramref name="road"/>.</summary>
    public RoadBlob Road(RoadBlob road)
    {
        Manager.AddComponent(Manager.CreateEntity(), new RoadEcs { RoadBlob = new BlobHandle<RoadBlob>(road) });
        return road;
    }

    /// <summary>A straight road along +z from the origin, 14 m wide each side: road distance equals z.</summary>
    public RoadBlob StraightRoad(float length = 300f) =>
        Road(CarSplineUtils.ConstructRoadBlob(RoadSplineBuilder.Straight(Vector3.Zero, (int)(length / 100f), 100f), 20f, 14f, 2f, 60f));

    /// <summary>
    /// A car as the builder makes one, as far as the race rules read it, without a collider (nothing moves it but
    /// the test): its record, pedals, pose and velocity; a bot when <paramref name="bot"/>, else the player's.
    /// </summary>
    public Entity Car(Vector3 position, Quaternion? rotation = null, Vector3 velocity = default, bool bot = false, float frontAxleOffset = 0f)
    {
        var pose = LocalTransform.FromPositionRotation(position, rotation ?? Quaternion.Identity);
        var car = Manager.CreateEntity();
        Manager.AddComponent(car, new CarEcs { FrontAxleOffset = frontAxleOffset });
        Manager.AddComponent(car, new CarPedalsEcs { Dir = 1 });
        Manager.AddComponent(car, pose);
        Manager.AddComponent(car, new LocalToWorld(pose.ToMatrix()));
        Manager.AddComponent(car, new PhysicsVelocity { Linear = velocity });
        Manager.AddComponent(car, PhysicsMass.CreateDynamic(1000f, Vector3.One, Vector3.Zero));
        Manager.AddComponent(car, new Veltrand.GamePlay.RovakDesc { Name = bot ? "bot" : "player" });
        if (bot)
        {
            Manager.AddComponent(car, new CarBotEcs());
        }
        else
        {
            Manager.AddComponent<PlayerTagEcs>(car);
        }

        return car;
    }

    /// <summary>Moves <paramref name="car"/> to <paramref name="position"/> (world matrix too, as the transform update would).</summary>
    public void Place(Entity car, Vector3 position, Quaternion? rotation = null)
    {
        var pose = LocalTransform.FromPositionRotation(position, rotation ?? Quaternion.Identity);
        Manager.SetComponent(car, pose);
        Manager.SetComponent(car, new LocalToWorld(pose.ToMatrix()));
    }

    /// <summary>Turns the singleton tag <typeparamref name="T"/> (a game-state tag) on or off.</summary>
    public void Tag<T>(bool on)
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

    /// <summary>Every <typeparamref name="T"/> sent from now on, through <paramref name="read"/>.</summary>
    public List<TValue> Collect<T, TValue>(Func<T, TValue> read)
        where T : Veltrand.Core.GameEventsSubSystem.GameEvent
    {
        var seen = new List<TValue>();
        Broker.Subscribe<T>(e => seen.Add(read(e)));
        return seen;
    }

    public Entity[] All<T>()
        where T : IComponentData => Manager.Query().WithAll<T>().Build().ToEntityArray();

    public void Dispose()
    {
        Race.Dispose();
        _log.Dispose();
    }
}
