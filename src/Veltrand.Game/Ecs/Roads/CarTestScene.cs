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
/// the spawn points issue them. Once built it shows each car's body collider (a box, and its edges in cyan), its
/// wheel units (white crosses at their pivots), rims (yellow) and tires (orange, at the tire's radius) and its
/// roof (magenta). Lines of the wheels are drawn through the body.
/// </summary>
public sealed class CarTestScene : Component
{
    private const int CircleSegments = 16;

    private static readonly Color BodyColor = new(0.2f, 0.45f, 0.75f);
    private static readonly Color GroundColor = new(0.42f, 0.56f, 0.33f);
    private static readonly Color TireColor = new(1f, 0.5f, 0f);

    private readonly List<(Entity Car, SceneObject Body)> _bodies = [];
    private Task? _preload;
    private RaceWorld? _race;
    private EntityQuery _cars = null!;
    private EntityQuery _builderSettings = null!;
    private bool _spawned;

    /// <summary>Id of the flat-ground entity scene (32 hexadecimal digits).</summary>
    [SerializeField]
    public string Ground { get; set; } = "103fe655bb2545da84146ee609113e00";

    /// <summary>Where the parts are drawn; the host's lines unless a test gives its own.</summary>
    public DebugLines Lines { get; set; } = DebugLines.Shared;

    /// <summary>The scene's race world, once the design data is in; null before and after.</summary>
    public World? World => _race?.World;

    /// <summary>The spawn commands issued, one per starter car.</summary>
    public int Commands { get; private set; }

    /// <summary>True once every car the scene asked for is built.</summary>
    public bool IsReady => _spawned && _cars.CalculateEntityCount() == Commands;

    protected override void Awake()
    {
        // The cars' descriptions read the skills settings; a scene opened alone brings the singletons in itself.
        if (SkillsSettings.Instance is null)
        {
            _preload = DataBase.PreloadSingletons();
        }
    }

    protected override void Update()
    {
        if (_preload is { IsCompleted: false })
        {
            return;
        }

        if (_race is null)
        {
            _preload?.GetAwaiter().GetResult();
            _preload = null;
            BuildWorld();
        }

        _race!.Frame(Time.DeltaTime);
        if (!_spawned && !_builderSettings.IsEmpty)
        {
            Spawn(_race.World);
        }

        Draw(_race.World.EntityManager);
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

    private void Draw(EntityManager manager)
    {
        foreach (var car in _cars)
        {
            var pose = manager.GetComponent<LocalToWorld>(car).Value;
            DrawBody(car, manager.GetComponent<PhysicsCollider>(car), pose);
            foreach (ref readonly var item in manager.GetBuffer<WheelUnitRefItemEcs>(car).AsSpan())
            {
                DrawWheel(manager, item.Wheel);
            }

            if (manager.HasComponent<CarRoofEcs>(car) && manager.HasComponent<LocalToWorld>(manager.GetComponent<CarRoofEcs>(car).Roof))
            {
                var roof = manager.GetComponent<LocalToWorld>(manager.GetComponent<CarRoofEcs>(car).Roof).Value;
                Square(roof.Translation, Vector3.TransformNormal(Vector3.UnitX, roof), Vector3.TransformNormal(Vector3.UnitZ, roof), 0.5f, Color.Magenta);
            }
        }
    }

    private void DrawBody(Entity car, PhysicsCollider collider, Matrix4x4 pose)
    {
        if (!collider.Value.IsCreated || collider.Value.Value.Kind != ColliderKind.Box)
        {
            return;
        }

        var box = collider.Value.Value;
        var center = Matrix4x4.CreateFromQuaternion(box.Orientation) * Matrix4x4.CreateTranslation(box.Center) * pose;
        var body = BodyOf(car, box.Size);
        Matrix4x4.Decompose(center, out _, out var rotation, out var position);
        body.SetPositionAndRotation(position, rotation);
        var h = box.Size * 0.5f;
        for (var i = 0; i < 12; i++)
        {
            // The twelve edges: four along each axis.
            var axis = i / 4;
            var a = (i & 1) == 0 ? -1f : 1f;
            var b = (i & 2) == 0 ? -1f : 1f;
            var start = axis switch { 0 => new Vector3(-h.X, a * h.Y, b * h.Z), 1 => new Vector3(a * h.X, -h.Y, b * h.Z), _ => new Vector3(a * h.X, b * h.Y, -h.Z) };
            var end = axis switch { 0 => start with { X = h.X }, 1 => start with { Y = h.Y }, _ => start with { Z = h.Z } };
            Lines.Add(Vector3.Transform(start, center), Vector3.Transform(end, center), Color.Cyan, depthTest: false);
        }
    }

    private void DrawWheel(EntityManager manager, Entity wheel)
    {
        if (!manager.HasComponent<LocalToWorld>(wheel) || !manager.HasComponent<WheelUnitEcs>(wheel))
        {
            return;
        }

        var pivot = manager.GetComponent<LocalToWorld>(wheel).Value;
        var radius = manager.HasComponent<RadiusEcs>(wheel) ? manager.GetComponent<RadiusEcs>(wheel).Value : 0.3f;
        var p = pivot.Translation;
        foreach (var axis in (ReadOnlySpan<Vector3>)[Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ])
        {
            var arm = Vector3.TransformNormal(axis, pivot) * 0.15f;
            Lines.Add(p - arm, p + arm, Color.White, depthTest: false);
        }

        var rim = manager.GetComponent<WheelUnitEcs>(wheel).Visual;
        if (manager.HasComponent<LocalToWorld>(rim))
        {
            var rimPose = manager.GetComponent<LocalToWorld>(rim).Value;
            Circle(rimPose, radius * 0.65f, Color.Yellow);
            if (manager.HasBuffer<LinkedEntityGroup>(rim) && manager.GetBuffer<LinkedEntityGroup>(rim).Length > 1
                && manager.GetBuffer<LinkedEntityGroup>(rim)[1].Value is var tire && manager.HasComponent<LocalToWorld>(tire))
            {
                Circle(manager.GetComponent<LocalToWorld>(tire).Value, radius, TireColor);
            }
        }
    }

    // A wheel turns about its x axis: its circle lies in its y-z plane.
    private void Circle(Matrix4x4 pose, float radius, Color color)
    {
        var center = pose.Translation;
        var up = Vector3.TransformNormal(Vector3.UnitY, pose);
        var forward = Vector3.TransformNormal(Vector3.UnitZ, pose);
        var previous = center + (up * radius);
        for (var k = 1; k <= CircleSegments; k++)
        {
            var angle = k * MathF.Tau / CircleSegments;
            var point = center + (radius * ((MathF.Cos(angle) * up) + (MathF.Sin(angle) * forward)));
            Lines.Add(previous, point, color, depthTest: false);
            previous = point;
        }
    }

    private void Square(Vector3 center, Vector3 right, Vector3 forward, float half, Color color)
    {
        var r = right * half;
        var f = forward * half;
        Lines.Add(center - r - f, center + r - f, color, depthTest: false);
        Lines.Add(center + r - f, center + r + f, color, depthTest: false);
        Lines.Add(center + r + f, center - r + f, color, depthTest: false);
        Lines.Add(center - r + f, center - r - f, color, depthTest: false);
    }

    private SceneObject BodyOf(Entity car, Vector3 size)
    {
        foreach (var (known, body) in _bodies)
        {
            if (known == car)
            {
                return body;
            }
        }

        var created = SceneObject.CreateChild("body");
        var renderer = created.AddComponent<MeshRenderer>();
        renderer.Mesh = Meshes.Box(size);
        renderer.Color = BodyColor;
        _bodies.Add((car, created));
        return created;
    }
}
