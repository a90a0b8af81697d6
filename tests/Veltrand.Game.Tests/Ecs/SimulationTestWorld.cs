using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Ecs;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Services;

namespace Veltrand.Game.Tests.Ecs;

/// <summary>
/// A headless race world from <see cref="RaceWorldBuilder"/>, with the service locator left for
/// <see cref="WithServices"/>, and frames of 1/60 s.
/// </summary>
public sealed class SimulationTestWorld : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;

    private readonly RaceWorld _race;

    public SimulationTestWorld(params SystemBase[] extraSystems)
        : this(new RaceWorldOptions { Name = "Test World", ExtraSystems = extraSystems })
    {
    }

    public SimulationTestWorld(WorldOptions? options, params SystemBase[] extraSystems)
        : this(new RaceWorldOptions
        {
            Name = "Test World",
            Content = options?.Content,
            Work = options?.Work ?? BackgroundWork.ThreadPool,
            MaxEntities = options?.MaxEntities ?? new WorldOptions().MaxEntities,
            ExtraSystems = extraSystems,
        })
    {
    }

    public SimulationTestWorld(RaceWorldOptions options) => _race = RaceWorldBuilder.Build(options with { PublishServices = false });

    public RaceWorld Race => _race;

    public GameEventBroker Broker => _race.Broker;

    public FrameClock Clock => _race.Clock;

    public DiContainer Container => _race.Container;

    public World World => _race.World;

    public EntityManager Manager => World.EntityManager;

    public DiContainerInstaller Installer => _race.Installer;

    public GamePauseService Pause => Container.Resolve<GamePauseService>();

    public RaceTimeService RaceClock => Container.Resolve<RaceTimeService>();

    /// <summary>Creates the service-locator entity, as the race scene does once its container has injected it.</summary>
    public SimulationTestWorld WithServices()
    {
        _race.PublishServices();
        return this;
    }

    /// <summary>Runs <paramref name="count"/> frames of 1/60 s, advancing the game clock with them.</summary>
    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            _race.Frame(FrameSeconds);
        }
    }

    public void Dispose() => _race.Dispose();
}

/// <summary>
/// Simulation tests that must not overlap one another. The service locator is per world and the blob slots and the
/// default world per thread, so none of ours needs it: they run alongside everything else.
/// </summary>
[CollectionDefinition(Name)]
public sealed class SimulationWorldCollection
{
    public const string Name = "Simulation world";
}
