/*
 * Builds a race world for tests and offers helpers to add entities, run frames and count log
 * lines. Property initializers run before the constructor body, so the statistics, states, blob
 * store and log sink exist when the world is built from them. A test calls WithServices if it
 * needs the service locator, adds its entities and then runs frames. The log sink is attached last
 * and detached first, so lines from building or disposing the simulation do not reach it.
 */
using Veltrand.Game.Tests.GamePlay.Services;
using System.Collections.Concurrent;
using System.Numerics;
using Veltrand.Core.Services;
using Veltrand.CoreGamePlay;
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.Ecs;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Scenes;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.Ecs;
using Veltrand.GamePlay.MonoAuthoring;
using Veltrand.GamePlay.Services;

namespace Veltrand.Game.Tests.Ecs.Roads;

/// <summary>
/// A headless race world for the track tests: its own race statistics and panic service in the container, the
/// authoring baked with the default settings, entity scenes from memory or a folder, and the log captured.
/// </summary>
public sealed class TrackTestWorld : IDisposable
{
    private readonly IDisposable _logSubscription;

    public TrackTestWorld(IEntitySceneSource? scenes = null)
    {
        // Set before Simulation, because EntityContent below takes it. If a source is passed in,
        // texts added to Memory do not reach this world.
        Scenes = scenes ?? Memory;
        // Made before the world, since the bindings below hand this instance to the container.
        Panic = new PanicService(States, () => { });
        Simulation = new SimulationTestWorld(new RaceWorldOptions
        {
            Name = "track test",
            Content = new EntityContent(new ComponentTypeRegistry(typeof(SimulationFrame).Assembly), Blobs, Scenes),
            Simulation = SimulationSettings.Defaults(),
            Work = BackgroundWork.Inline,
            Bindings = b =>
            {
                b.BindInstance(Stats);
                b.BindInstance(Panic);
            },
        });
        _logSubscription = Log.BeginScope(LogLines);
    }

    public MemorySceneSource Memory { get; } = new();

    public IEntitySceneSource Scenes { get; }

    public BlobStore Blobs { get; } = new();

    public RaceStats Stats { get; } = LoneRaceStats.Make(-1f);

    public GameStateManager States { get; } = new();

    public PanicService Panic { get; }

    public CapturingLogSink LogLines { get; } = new();

    public SimulationTestWorld Simulation { get; }

    public World World => Simulation.World;

    public EntityManager Manager => Simulation.Manager;

    /// <summary>
    /// Returns this object so that calls can be chained, as in
    /// WithServices().Simulation.Pause.Pause().
    /// </summary>
    public TrackTestWorld WithServices()
    {
        Simulation.WithServices();
        return this;
    }

    public void Frames(int count = 1) => Simulation.Frames(count);

    /// <summary>Runs frames until <paramref name="done"/> holds; scenes stream inline, so it fails after 60 frames.</summary>
    public void FramesUntil(Func<bool> done, string what)
    {
        // The condition is tested before each frame, so one that already holds runs no frame, and
        // one that comes true in the 60th frame still passes.
        for (var frame = 0; !done(); frame++)
        {
            Assert.True(frame < 60, $"no {what} within 60 frames");
            Frames();
        }
    }

    public Entity AddRoad(RoadBlob road)
    {
        var entity = Manager.CreateEntity();
        Manager.AddComponent(entity, new RoadEcs { RoadBlob = BlobStore.Wrap(road) });
        return entity;
    }

    public Entity AddBox(Vector3 center, Vector3 size)
    {
        var entity = Manager.CreateEntity();
        var local = LocalTransform.FromPosition(center);
        Manager.AddComponent(entity, local);
        // The world matrix comes from the same transform, so it is right before any frame has run.
        Manager.AddComponent(entity, new LocalToWorld(local.ToMatrix()));
        Manager.AddComponent(entity, new PhysicsCollider(Collider.Box(size)));
        return entity;
    }

    public Entity AddMarker<TTag>(Vector3 position)
        where TTag : struct, IComponentData
    {
        var entity = Manager.CreateEntity();
        Manager.AddComponent<TTag>(entity);
        // The position is stored only in the world matrix; a marker gets no LocalTransform.
        Manager.AddComponent(entity, new LocalToWorld(Matrix4x4.CreateTranslation(position)));
        return entity;
    }

    /// <summary>
    /// Reads through a singleton query, so the world should hold exactly one road entity.
    /// </summary>
    public RoadBlob Road => Manager.Query().WithAll<RoadEcs>().Build().GetSingleton<RoadEcs>().RoadBlob.Value;

    /// <summary>
    /// Compares the start of the message, case included: a bare "[LoadTrackSubScenesSystem]" counts
    /// all lines of that system at the level, and a longer text narrows it down.
    /// </summary>
    public int Count(LogLevel level, string start) => LogLines.Lines.Count(l => l.Level == level && l.Message.StartsWith(start, StringComparison.Ordinal));

    public void Dispose()
    {
        _logSubscription.Dispose();
        Simulation.Dispose();
    }
}

/// <summary>Entity scene files held in memory by id; a missing id reads as no file.</summary>
public sealed class MemorySceneSource : IEntitySceneSource
{
    /// <summary>
    /// Concurrent, so a read on another thread can run while a test adds files.
    /// </summary>
    private readonly ConcurrentDictionary<UInt128, string> _files = new();

    public void Add(UInt128 id, string text) => _files[id] = text;

    /// <summary>
    /// The task is already complete and the token is not looked at; an unknown id gives null.
    /// </summary>
    public Task<string?> ReadAsync(UInt128 id, CancellationToken cancellationToken = default) => Task.FromResult(_files.GetValueOrDefault(id));

    /// <summary>
    /// Pads to 32 hex digits, so id 255 is shown as thirty zeros and then ff.
    /// </summary>
    public string Describe(UInt128 id) => $"memory scene {id:x32}";
}
