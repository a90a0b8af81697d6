using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Services;

namespace Veltrand.Ecs;

/// <summary>
/// Makes every race world: the game's systems of the frame table, the race container, the data-blob scenes,
/// the authoring settings, the sub-scene content and the service locator. The race, the track preview, the
/// tests and the benchmarks all get their worlds here, so they cannot drift apart.
/// </summary>
public static class RaceWorldBuilder
{
    /// <summary>Builds a race world; the caller owns (and disposes) it. Costs the world's creation: call it once per race.</summary>
    public static RaceWorld Build(RaceWorldOptions? options = null)
    {
        options ??= new RaceWorldOptions();
        var container = options.Parent is { } parent ? parent.CreateChild(options.Installers, options.Bindings) : OwnContainer(options);
        GameEventBroker broker;
        FrameClock clock;
        try
        {
            broker = container.Resolve<IGameEventSender>() as GameEventBroker
                ?? throw new InvalidOperationException("[race] the race's event sender must be the game's GameEventBroker");
            clock = container.Resolve<FrameClock>();
        }
        catch
        {
            container.Dispose();
            throw;
        }

        World world;
        try
        {
            world = World.Create(options.Name, Systems(options), new WorldOptions { Content = options.Content, MaxEntities = options.MaxEntities, Work = options.Work, Input = options.Input });
        }
        catch
        {
            container.Dispose();
            throw;
        }

        if (options.Simulation is { } simulation)
        {
            world.GetExistingSystem<BakeAuthoringSystem>().Settings = simulation;
        }

        var blobs = world.GetExistingSystem<LoadDataBlobsSystem>();
        if (options.GameSettings is { } settings)
        {
            blobs.Settings = settings;
        }

        if (options.BlobScenes is { } blobScenes)
        {
            blobs.BlobScenes = blobScenes;
        }

        var installer = new DiContainerInstaller { World = world };
        installer.Inject(container, broker, container.Resolve<ReadinessService>());
        var race = new RaceWorld(world, container, broker, clock, installer, ownsClock: options.Parent == null);
        if (options.PublishServices)
        {
            race.PublishServices();
        }

        return race;
    }

    // A race world of its own: its bus, clock, pause, race clock, readiness, random source and statistics. The
    // races manager is the game's: a test that races bots binds one with the player's services.
    private static DiContainer OwnContainer(RaceWorldOptions options) =>
        DiContainer.Build([], b =>
        {
            var broker = new GameEventBroker();
            b.BindInstance(broker).As<IGameEventSender>().As<IGameEventListener>().As<IGameEventPool>();
            b.BindInstance(new FrameClock());
            b.BindSelf<GamePauseService>();
            b.BindSelf<RaceTimeService>();
            b.BindInstance(new ReadinessService(broker));
            b.BindInstance(options.Seed is { } seed ? new GameRandom(seed) : new GameRandom());
            b.BindSelf<MetaTimeService>();
            b.BindSelf<RaceStats>();
            options.Bindings?.Invoke(b);
        });

    private static IEnumerable<SystemBase> Systems(RaceWorldOptions options)
    {
        foreach (var type in World.FindSystemTypes(typeof(SimulationFrame).Assembly))
        {
            yield return type == typeof(InitRandomSystem) && options.Seed is { } seed
                ? new InitRandomSystem(seed)
                : (SystemBase)Activator.CreateInstance(type)!;
        }

        foreach (var extra in options.ExtraSystems)
        {
            yield return extra;
        }
    }
}
