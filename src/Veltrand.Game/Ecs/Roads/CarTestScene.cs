using System.Numerics;
using Veltrand.Core.Data;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Application;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Scenes;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.MonoAuthoring;
using Color = Veltrand.Engine.Rendering.Color;

namespace Veltrand.Ecs.Roads;

/// <summary>
/// The starter cars alone on flat ground, as "--scene car-test" opens it: a race world of its own with the shipped
/// data blobs and the flat-ground sub-scene (settings and wheel-unit templates), and one spawn command per starter
/// car, the first (by name) the player's car and the others bots of racers who drive them, under one listener as
/// the spawn points issue them. Once built it shows each car's parts as <see cref="CarPartsView"/> draws them.
/// </summary>
public sealed class CarTestScene : Component
{
    private static readonly Color GroundColor = new(0.42f, 0.56f, 0.33f);

    private readonly CarPartsView _view = new();
    private SingletonPreload _preload = null!;
    private RaceWorld? _race;
    private EntityQuery _cars = null!;
    private EntityQuery _builderSettings = null!;
    private bool _spawned;

    /// <summary>Id of the flat-ground entity scene (32 hexadecimal digits).</summary>
    [SerializeField]
    public string Ground { get; set; } = "103fe655bb2545da84146ee609113e00";

    /// <summary>Where the parts are drawn; the host's lines unless a test gives its own.</summary>
    public DebugLines Lines
    {
        get => _view.Lines;
        set => _view.Lines = value;
    }

    /// <summary>The scene's race world, once the design data is in; null before and after.</summary>
    public World? World => _race?.World;

    /// <summary>The spawn commands issued, one per starter car.</summary>
    public int Commands { get; private set; }

    /// <summary>True once every car the scene asked for is built.</summary>
    public bool IsReady => _spawned && _cars.CalculateEntityCount() == Commands;

    protected override void Awake() => _preload = new SingletonPreload();

    protected override void Update()
    {
        if (!_preload.IsDone)
        {
            return;
        }

        if (_race is null)
        {
            BuildWorld();
        }

        _race!.Frame(Time.DeltaTime);
        if (!_spawned && !_builderSettings.IsEmpty)
        {
            Spawn(_race.World);
        }

        _view.Draw(_race.World.EntityManager, _cars, SceneObject);
    }

    protected override void OnDestroy()
    {
        _race?.Dispose();
        _race = null;
    }

    private void BuildWorld()
    {
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory) ?? Path.Combine(AppContext.BaseDirectory, "content");
        var store = DesignDataStore.Create(Path.Combine(content, "data"));
        store.Work = SceneObject.Manager.Work;
        var options = RaceWorldOptions.FromContentFolder(content, store);
        if (options.BlobScenes is not { } blobScenes)
        {
            throw new InvalidOperationException($"[cartest] {Name}: the design data names no data-blob scenes");
        }

        _race = RaceWorldBuilder.Build(options with
        {
            Name = "car test",
            Simulation = SimulationSettings.FromDataBase(),
            Work = SceneObject.Manager.Work,
        });
        var manager = _race.World.EntityManager;

        // No spawn points here to start the data-blob load: the blobs go in at once.
        blobScenes.GetSet(blobScenes.MainScene).CreateDataBaseEntity(manager);
        _race.World.GetExistingSystem<SceneSystem>().LoadSceneAsync(ContentIds.ToContentId(Id128.Parse(Ground)));
        _cars = manager.Query().WithAll<CarEcs, PhysicsCollider, LocalToWorld, WheelUnitRefItemEcs>().Build();
        _builderSettings = manager.Query().WithAll<CarBuilderSettingsEcs>().Build();

        var ground = SceneObject.CreateChild("ground");
        ground.AddComponent<MeshRenderer>().Mesh = Meshes.Plane(60f, 60f);
        ground.GetComponent<MeshRenderer>()!.Color = GroundColor;
    }

    private void Spawn(World world)
    {
        _spawned = true;
        var cars = DataBase.GetAllData<CarData>().OrderBy(c => c.Name, StringComparer.Ordinal).ToList();
        var racers = DataBase.GetAllData<RacerPersonData>();
        using var buffer = world.RentCommandBuffer();
        var listener = CarSpawning.CreateListener(buffer, cars.Count);
        for (var i = 0; i < cars.Count; i++)
        {
            var racer = i == 0 ? null : racers.FirstOrDefault(r => r.CarTemplate.Car.Guid == cars[i].Guid);
            var record = RovakDesc.CreateInstance(racer?.CarTemplate ?? new CarInstanceTemplate { Car = cars[i] });
            if (racer is not null)
            {
                record.Name = racer.Title;
                record.RacerId = racer;
            }

            record.Init(default);
            var position = new Vector3((i - ((cars.Count - 1) * 0.5f)) * 4f, 0.6f, 0f);
            CarSpawning.IssueCommand(buffer, listener, record, CarDesc.CreateCarDesc(record), position, Quaternion.Identity, cameraFocus: i == 0);
        }

        buffer.Playback();
        Commands = cars.Count;
    }
}
