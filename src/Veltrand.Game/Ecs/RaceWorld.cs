using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay;

namespace Veltrand.Ecs;

/// <summary>
/// A race world made by <see cref="RaceWorldBuilder"/>: the world, the race container it reaches its services
/// through, and the frame driver that advances the race's clock with every world update. Owns both; main thread only.
/// </summary>
public sealed class RaceWorld : IDisposable
{
    private readonly bool _ownsClock;

    internal RaceWorld(World world, DiContainer container, GameEventBroker broker, FrameClock clock, DiContainerInstaller installer, bool ownsClock)
    {
        _ownsClock = ownsClock;
        World = world;
        Container = container;
        Broker = broker;
        Clock = clock;
        Installer = installer;
    }

    public World World { get; }

    /// <summary>The race container: event bus, frame clock, pause, race time, readiness, race statistics and the extra bindings.</summary>
    public DiContainer Container { get; }

    public GameEventBroker Broker { get; }

    /// <summary>The clock the race time reads; advanced by <see cref="Frame"/> unless it is the game's.</summary>
    public FrameClock Clock { get; }

    /// <summary>What creates the service-locator entity from the race container.</summary>
    public DiContainerInstaller Installer { get; }

    /// <summary>Creates the service-locator entity (nothing changes when it exists already).</summary>
    public void PublishServices() => Installer.InjectDiContainerIntoEcsWorld();

    /// <summary>
    /// Makes this the <see cref="DefaultWorld"/> of the calling thread, as the race does for its scene components and
    /// game states; disposing this world empties it again. Worlds beside the race (a preview) never call it.
    /// </summary>
    public void MakeDefault() => DefaultWorld.Current = World;

    /// <summary>
    /// Runs one frame of <paramref name="seconds"/>: the clock first (when the world owns it; the game's frame loop
    /// advances the game's), so the frame's systems read its time.
    /// </summary>
    public void Frame(double seconds)
    {
        if (_ownsClock)
        {
            Clock.Advance(TimeSpan.FromTicks((long)(seconds * TimeSpan.TicksPerSecond)));
        }

        World.Update(seconds);
    }

    public void Dispose()
    {
        if (ReferenceEquals(DefaultWorld.Current, World))
        {
            DefaultWorld.Current = null;
        }

        World.Dispose();
        Container.Dispose();
    }
}
