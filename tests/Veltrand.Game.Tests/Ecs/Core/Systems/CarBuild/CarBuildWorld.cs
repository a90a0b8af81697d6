using System.Numerics;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Ecs;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Core.Systems.CarBuild;
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.MonoAuthoring;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.CarBuild;

/// <summary>
/// A headless race world for building cars: the shipped flat ground with the simulation settings and the two
/// wheel-unit templates, the given data blobs, the car templates loaded before the first command, the log
/// captured and <see cref="AllCarsCreatedGameEvent"/> counted. Streaming runs inline, so every step is known.
/// </summary>
internal sealed class CarBuildWorld : IDisposable
{
    /// <summary>The flat-ground entity scene of the car-test scene.</summary>
    public static readonly UInt128 GroundScene = UInt128.Parse("103fe655bb2545da84146ee609113e00", System.Globalization.NumberStyles.HexNumber);

    private readonly IDisposable _log;
    private readonly ISubscription _created;

    /// <param name="blobs">The data-blob index of the world.</param>
    /// <param name="settings">What the settings singletons bake from.</param>
    /// <param name="templates">The data whose templates to load first; <paramref name="blobs"/> when null.</param>
    public CarBuildWorld(DataBlobSet blobs, SimulationSettings settings, DataBlobSet? templates = null)
    {
        _log = Log.BeginScope(LogLines);
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder");
        Simulation = new SimulationTestWorld(new RaceWorldOptions
        {
            Name = "car build",
            Content = EntityContent.FromFolder(Path.Combine(content, "entities"), new BlobStore(), typeof(CarBlob).Assembly),
            Simulation = settings,
            Work = BackgroundWork.Inline,
            ExtraSystems = [Probe],
        }).WithServices();
        blobs.CreateDataBaseEntity(Manager);

        // Builder tests put each car exactly where they ask; the landing onto the ground is tested on its own.
        World.GetExistingSystem<LandCarSpawnPointSystem>().Enabled = false;

        // The same for the rims: the visual wheels would move them onto their display positions in the build's frame.
        World.GetExistingSystem<UpdateVisualWheelTransformSystem>().Enabled = false;
        _created = Simulation.Broker.Subscribe<AllCarsCreatedGameEvent>(_ => AllCarsCreated++);
        LoadGroundAndTemplates(templates ?? blobs);
    }

    public SimulationTestWorld Simulation { get; }

    public World World => Simulation.World;

    public EntityManager Manager => Simulation.Manager;

    public SetupProbeSystem Probe { get; } = new();

    public CapturingLogSink LogLines { get; } = new();

    /// <summary>The loaded car templates by content id, to change before a build.</summary>
    public Dictionary<UInt128, Entity> Templates { get; } = [];

    public int AllCarsCreated { get; private set; }

    public CarBuilderSettingsEcs Builder => Manager.GetSingleton<CarBuilderSettingsEcs>();

    public Entity[] Cars => Manager.Query().WithAll<CarEcs>().Build().ToEntityArray();

    public void Step(int count = 1) => Simulation.Frames(count);

    /// <summary>A spawn listener for <paramref name="commands"/> commands, as the spawn points make it.</summary>
    public Entity Listener(int commands)
    {
        using var buffer = World.RentCommandBuffer();
        var listener = CarSpawning.CreateListener(buffer, commands);
        buffer.Playback();
        return listener;
    }

    /// <summary>A spawn command, as a spawn point issues it.</summary>
    public Entity Command(Entity listener, RovakDesc record, CarDesc desc, Vector3 position = default, Quaternion? rotation = null, bool cameraFocus = false)
    {
        using var buffer = World.RentCommandBuffer();
        var command = CarSpawning.IssueCommand(buffer, listener, record, desc, position, rotation ?? Quaternion.Identity, cameraFocus);
        buffer.Playback();
        return command;
    }

    /// <summary>One car from one command under a listener of its own, stepped until built; fails after a few steps.</summary>
    public Entity Build(RovakDesc record, CarDesc desc, Vector3 position = default, Quaternion? rotation = null, bool cameraFocus = false)
    {
        var before = Cars.ToHashSet();
        var command = Command(Listener(1), record, desc, position, rotation, cameraFocus);
        for (var i = 0; i < 4 && Manager.Exists(command); i++)
        {
            Step();
        }

        Assert.False(Manager.Exists(command), "the car was not built:\n" + string.Join("\n", LogLines.Lines.Select(l => l.Message)));
        return Assert.Single(Cars, c => !before.Contains(c));
    }

    /// <summary>The car's wheel units, in socket order.</summary>
    public Entity[] Wheels(Entity car) => [.. Manager.GetBuffer<WheelUnitRefItemEcs>(car).AsSpan().ToArray().Select(r => r.Wheel)];

    /// <summary>The entities that live and die with <paramref name="entity"/>, itself first.</summary>
    public Entity[] Linked(Entity entity) => [.. Manager.GetBuffer<LinkedEntityGroup>(entity).AsSpan().ToArray().Select(l => l.Value)];

    public int Count(LogLevel level, string start) => LogLines.Lines.Count(l => l.Level == level && l.Message.StartsWith(start, StringComparison.Ordinal));

    public void Dispose()
    {
        _created.Dispose();
        Simulation.Dispose();
        _log.Dispose();
    }

    private void LoadGroundAndTemplates(DataBlobSet blobs)
    {
        var scenes = World.GetExistingSystem<SceneSystem>();
        var scene = scenes.LoadSceneAsync(GroundScene);
        var ids = blobs.OfType<CarBlob>().SelectMany(c => new[] { c.ChassisPrefab, c.Roof })
            .Concat(blobs.OfType<RimBlob>().Select(r => r.Prefab))
            .Concat(blobs.OfType<TireBlob>().Select(t => t.Prefab))
            .Where(id => id != UInt128.Zero)
            .Distinct()
            .ToList();
        var listener = Manager.CreateEntity();
        using (var buffer = World.RentCommandBuffer())
        {
            var batch = buffer.CreateEntity();
            buffer.RequestLoadPrefabs<CarPrefabsPreparedTagEcs>(batch, listener, [.. ids.Select(id => new PrefabBatchItemLoadRequestEcs { Name = id.ToString("x32"), PrefabReference = id })], "test car templates");
            buffer.Playback();
        }

        // Inline streaming: the scene and the templates are in after a few frames, the same ones in every run.
        for (var i = 0; i < 10 && !(SceneSystem.IsFinal(scenes.GetSceneState(scene)) && Manager.HasComponent<CarPrefabsPreparedTagEcs>(listener)); i++)
        {
            Step();
        }

        Assert.True(scenes.IsSceneLoaded(scene) && Manager.HasComponent<CarPrefabsPreparedTagEcs>(listener), "ground or templates did not load:\n" + string.Join("\n", LogLines.Lines.Select(l => l.Message)));
        Step(); // templates bake the frame after they arrive
        foreach (var id in ids)
        {
            Assert.True(scenes.TryGetTemplate(id, out var template), $"template {id:x32}");
            Templates[id] = template;
        }

        Manager.DestroyEntity(listener);
    }
}
