using System.Numerics;
using Veltrand.Core.Data;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Scenes;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.MonoAuthoring;

namespace Veltrand.Ecs.Core.Systems.Debugging;

/// <summary>
/// Starter cars in a race world of their own, for tests, benchmarks and test scenes (a race never makes one): the
/// shipped data baked into the world's data base, the given entity scenes streamed inline (one of them brings the
/// settings and the wheel-unit templates, as the car-test ground and a track's start do), and cars built by the car
/// builder from spawn commands as the spawn points issue them, each with a <see cref="ScriptedDriveEcs"/> for the
/// <see cref="ScriptedDriverSystem"/> the world runs. Needs <see cref="DataBase"/> on the shipped data with its
/// singletons preloaded: the car records and the settings come from there. Main thread only.
/// </summary>
public sealed class StarterCarField : IDisposable
{
    public const double FrameSeconds = 1.0 / 60;

    // Streaming runs inline and templates bake the frame after they arrive: a few frames, the same in every run.
    private const int MaxLoadFrames = 60;

    public StarterCarField(string contentFolder, IReadOnlyList<UInt128> scenes, string name = "starter cars")
    {
        var entities = Path.Combine(contentFolder, "entities");
        Race = RaceWorldBuilder.Build(new RaceWorldOptions
        {
            Name = name,
            Content = EntityContent.FromFolder(entities, new BlobStore(), typeof(StarterCarField).Assembly),
            Simulation = SimulationSettings.FromDataBase(),
            Work = BackgroundWork.Inline,
            Seed = 1,
            ExtraSystems = [new ScriptedDriverSystem()],
        });
        try
        {
            new DataBlobBaker(DesignDataStore.Create(Path.Combine(contentFolder, "data")), EntityTemplateIndex.FromFolder(entities)).Bake(["data"]).CreateDataBaseEntity(Manager);
            var streaming = World.GetExistingSystem<SceneSystem>();
            var loading = scenes.Select(id => streaming.LoadSceneAsync(id)).ToList();
            FramesUntil(() => loading.All(s => SceneSystem.IsFinal(streaming.GetSceneState(s))), "the scenes to load");
            if (!loading.All(streaming.IsSceneLoaded))
            {
                throw new InvalidOperationException($"{name}: a scene of {string.Join(", ", scenes.Select(s => s.ToString("x32")))} did not load");
            }
        }
        catch
        {
            Race.Dispose();
            throw;
        }
    }

    /// <summary>The starter cars' <see cref="CarData"/> asset names.</summary>
    public static IReadOnlyList<string> Models { get; } = ["car_kestrel", "car_meridian", "car_titan"];

    public RaceWorld Race { get; }

    public World World => Race.World;

    public EntityManager Manager => World.EntityManager;

    /// <summary>
    /// A starter track's start (<paramref name="track"/>: a <see cref="TrackData"/> asset name; its start environment,
    /// blocks and base, not the scenery further on) with a starter car on every spawn point, the three models in turn,
    /// each dropped onto the ground, bound to the road and driven slowly ahead, steering a little apart.
    /// </summary>
    public static StarterCarField OnTrackStart(string contentFolder, string track, out IReadOnlyList<Entity> cars)
    {
        var data = DataBase.GetAllData<TrackData>().FirstOrDefault(t => t.Name == track) ?? throw new ArgumentException($"no track '{track}'", nameof(track));
        var scenes = data.StartEnvironmentSubScenesGuids.Concat(data.BlocksSubScenesGuids).Concat(data.BaseSubScenesGuids).Select(TrackSubSceneLoader.ToSceneId).ToList();
        var field = new StarterCarField(contentFolder, scenes, $"starter cars on {track}");
        try
        {
            var manager = field.Manager;
            var points = manager.Query().WithAll<SpawnPointEcs, LocalToWorld>().Build().ToEntityArray().Select(p => manager.GetComponent<LocalToWorld>(p).Position).ToList();
            cars = field.Spawn([.. points.Select((p, i) => (Models[i % Models.Count], p + Vector3.UnitY, Quaternion.Identity))]);
            for (var i = 0; i < cars.Count; i++)
            {
                var car = cars[i];
                field.Drop(car, 0.1f, points[i].X, points[i].Z);
                field.BindToRoad(car);
                manager.SetComponent(car, new ScriptedDriveEcs { MotorTorque = 120, DrivenWheels = field.FrontWheels(car), SteeringAngle = 0.02f * (i - ((cars.Count - 1) / 2f)) });
            }

            return field;
        }
        catch
        {
            field.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Builds the player's car of each starter model named (a <see cref="CarData"/> asset name) at its pose, under one
    /// spawn listener, and steps until all are built; returns them in the order asked.
    /// </summary>
    public IReadOnlyList<Entity> Spawn(IReadOnlyList<(string Model, Vector3 Position, Quaternion Rotation)> cars)
    {
        var records = new List<RovakDesc>();
        using (var buffer = World.RentCommandBuffer())
        {
            var listener = CarSpawning.CreateListener(buffer, cars.Count);
            foreach (var (model, position, rotation) in cars)
            {
                var data = DataBase.GetAllData<CarData>().FirstOrDefault(c => c.Name == model) ?? throw new ArgumentException($"no starter car '{model}'", nameof(cars));
                var record = RovakDesc.CreateInstance(new CarInstanceTemplate { Car = data });
                record.Init(default);
                records.Add(record);
                CarSpawning.IssueCommand(buffer, listener, record, CarDesc.CreateCarDesc(record), position, rotation, cameraFocus: false);
            }

            buffer.Playback();
        }

        var built = Manager.Query().WithAll<CarEcs, RovakDesc>().Build();
        FramesUntil(() => built.CalculateEntityCount() >= records.Count && records.All(r => Find(built, r) != Entity.Null), "the cars to be built");
        var result = records.Select(r => Find(built, r)).ToList();
        foreach (var car in result)
        {
            Manager.AddComponent(car, new ScriptedDriveEcs());
        }

        return result;
    }

    /// <inheritdoc cref="ScriptedCars.Drop"/>
    public void Drop(Entity car, float height, float x = 0, float z = 0) => ScriptedCars.Drop(World, car, height, x, z);

    /// <inheritdoc cref="ScriptedCars.FrontWheels"/>
    public uint FrontWheels(Entity car) => ScriptedCars.FrontWheels(Manager, car);

    /// <summary>
    /// Gives <paramref name="car"/> the road binding of where it stands, as the race session's binding will every
    /// step; it is not updated afterwards. False when the car is not over the road.
    /// </summary>
    public bool BindToRoad(Entity car)
    {
        var road = Manager.Query().WithAll<RoadEcs>().Build().GetSingleton<RoadEcs>().RoadBlob.Value;
        var position = Manager.GetComponent<LocalTransform>(car).Position;
        if (road.GetNearestPoint(position, out _) is not { } on)
        {
            return false;
        }

        var frame = road.EvaluateFrameOnCurve(on.Distance);
        var bound = new RoadBoundEcs
        {
            IsCar = true,
            PosOnRoad = on,
            SplinePoint = frame.Position,
            LaneDir = frame.Dir,
            RightDir = frame.RightDir,
            Normal = frame.Normal,
            LaneShift = Vector3.Dot(position - frame.Position, frame.RightDir),
            LeftExtent = frame.LeftExtent,
            RightExtent = frame.RightExtent,
        };
        if (Manager.HasComponent<RoadBoundEcs>(car))
        {
            Manager.SetComponent(car, bound);
        }
        else
        {
            Manager.AddComponent(car, bound);
        }

        return true;
    }

    /// <summary>Runs <paramref name="count"/> frames of one fixed step each.</summary>
    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Race.Frame(FrameSeconds);
        }
    }

    public void Dispose() => Race.Dispose();

    private Entity Find(EntityQuery cars, RovakDesc record)
    {
        foreach (var car in cars)
        {
            if (ReferenceEquals(Manager.GetComponent<RovakDesc>(car), record))
            {
                return car;
            }
        }

        return Entity.Null;
    }

    private void FramesUntil(Func<bool> done, string what)
    {
        for (var frame = 0; !done(); frame++)
        {
            if (frame == MaxLoadFrames)
            {
                throw new InvalidOperationException($"{World.Name}: no {what} within {MaxLoadFrames} frames");
            }

            Frames();
        }
    }
}
