using BenchmarkDotNet.Attributes;
using Veltrand.Ecs;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;

namespace Veltrand.Benchmarks.Ecs;

/// <summary>
/// One frame of a race world as the builder makes it (every game group and system, the service locator, the
/// race pause) against the same bodies in a world of the engine's systems only. The twelve sample bodies are
/// no cars to the game's systems, so nearly all of them find nothing to do: this measures the frame's
/// dispatch of systems with nothing to do, not a race frame (which comes with the bots). Neither allocates.
/// </summary>
[MemoryDiagnoser]
public class SimulationFrameBenchmarks
{
    private World _engineOnly = null!;
    private RaceWorld _race = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engineOnly = World.Create("engine", Array.Empty<Type>());
        _race = RaceWorldBuilder.Build(new RaceWorldOptions { Name = "game", Seed = 1 });
        foreach (var world in new[] { _engineOnly, _race.World })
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
        _race.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EngineFrame() => _engineOnly.Update(1.0 / 60);

    [Benchmark]
    public void GameFrame() => _race.Frame(1.0 / 60);
}
