using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Ecs;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Services;

namespace Veltrand.Game.Tests.Ecs;

/// <summary>
/// A headless race world with every system of the game and a container with the services the frame reaches:
/// the event bus, the pause service, the race clock on a test frame clock and a readiness service.
/// </summary>
public sealed class SimulationTestWorld : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;

    public SimulationTestWorld(params SystemBase[] extraSystems)
        : this(null, extraSystems)
    {
    }

    public SimulationTestWorld(WorldOptions? options, params SystemBase[] extraSystems)
    {
        Container = DiContainer.Build([], b =>
        {
            b.BindInstance(Broker).As<IGameEventSender>().As<IGameEventListener>().As<IGameEventPool>();
            b.BindInstance(Clock);
            b.BindSelf<GamePauseService>();
            b.BindSelf<RaceTimeService>();
            b.BindInstance(new ReadinessService(null, Broker));
        });
        var systems = World.FindSystemTypes(typeof(SimulationFrame).Assembly)
            .Select(t => (SystemBase)Activator.CreateInstance(t)!)
            .Concat(extraSystems);
        World = World.Create("Test World", systems, options);
        Installer.World = World;
        Installer.Inject(Container, Broker, Container.Resolve<ReadinessService>());
    }

    public GameEventBroker Broker { get; } = new();

    public FrameClock Clock { get; } = new();

    public DiContainer Container { get; }

    public World World { get; }

    public EntityManager Manager => World.EntityManager;

    public DiContainerInstaller Installer { get; } = new();

    public GamePauseService Pause => Container.Resolve<GamePauseService>();

    public RaceTimeService RaceClock => Container.Resolve<RaceTimeService>();

    /// <summary>Creates the service-locator entity, as the race scene does once its container has injected it.</summary>
    public SimulationTestWorld WithServices()
    {
        Installer.InjectDiContainerIntoEcsWorld();
        return this;
    }

    /// <summary>Runs <paramref name="count"/> frames of 1/60 s, advancing the game clock with them.</summary>
    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Clock.Advance(TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60));
            World.Update(FrameSeconds);
        }
    }

    public void Dispose()
    {
        World.Dispose();
        Container.Dispose();
        InjectedServicesAccess.InjectedServicesEntity = Entity.Null;
    }
}

/// <summary>Tests that use the process-wide simulation slots (the service locator, the blob slots) or the log run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SimulationWorldCollection
{
    public const string Name = "Simulation world";
}
