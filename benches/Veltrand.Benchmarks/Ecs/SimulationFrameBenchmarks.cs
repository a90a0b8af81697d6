using BenchmarkDotNet.Attributes;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Services;

namespace Veltrand.Benchmarks.Ecs;

/// <summary>
/// One frame of the game's frame (every game group and system, the service locator, the race pause) against
/// the same bodies in a world of the engine's systems only: the cost of the frame itself. Neither allocates.
/// </summary>
[MemoryDiagnoser]
public class SimulationFrameBenchmarks
{
    private World _engineOnly = null!;
    private World _game = null!;
    private DiContainer _container = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engineOnly = World.Create("engine", Array.Empty<Type>());
        _game = World.Create("game", World.FindSystemTypes(typeof(SimulationFrame).Assembly));
        var broker = new GameEventBroker();
        _container = DiContainer.Build([], b =>
        {
            b.BindInstance(broker).As<IGameEventSender>().As<IGameEventListener>().As<IGameEventPool>();
            b.BindInstance(new FrameClock());
            b.BindSelf<GamePauseService>();
            b.BindSelf<RaceTimeService>();
        });
        var installer = new DiContainerInstaller { World = _game };
        installer.Inject(_container, broker, new ReadinessService(null, broker));
        installer.InjectDiContainerIntoEcsWorld();
        foreach (var world in new[] { _engineOnly, _game })
        {
            PhysicsSampleScenes.Ground(world.EntityManager);
            PhysicsSampleScenes.Cars(world.EntityManager, 12);
            for (var i = 0; i < 120; i++)
            {
                world.Update(1.0 / 60);
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engineOnly.Dispose();
        _game.Dispose();
        _container.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EngineFrame() => _engineOnly.Update(1.0 / 60);

    [Benchmark]
    public void GameFrame() => _game.Update(1.0 / 60);
}
