using System.Numerics;
using Veltrand.Core.Services;
using Veltrand.GamePlay;
using Veltrand.Ecs;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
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
            Bindings = b =>
            {
                b.Bind<INotificationManager, LoggingNotificationManager>();
                b.BindSelf<MetaPlayer>();
            },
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

    public Entity[] All<T>()
        where T : IComponentData => Manager.Query().WithAll<T>().Build().ToEntityArray();

    public void Dispose()
    {
        Race.Dispose();
        _log.Dispose();
    }
}
