using BenchmarkDotNet.Attributes;
using Veltrand.Ecs;
using Veltrand.Ecs.Core.Systems.CarMechanics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;

namespace Veltrand.Benchmarks.Ecs;

/// <summary>
/// The race frame with six scripted cars, with the car mechanics (engine, brakes, speed stats, ground point,
/// steering, nitro, drift counting) against the same frame and cars with those systems switched off: the Ratio
/// column is what the mechanics add. Neither allocates.
/// </summary>
[MemoryDiagnoser]
public class CarMechanicsBenchmarks
{
    private RaceWorld _without = null!;
    private RaceWorld _with = null!;

    [GlobalSetup]
    public void Setup()
    {
        _without = Build("without mechanics");
        _with = Build("with mechanics");
        foreach (var system in _without.World.Systems)
        {
            var type = system.GetType();
            if (type.Namespace == typeof(ArcadeEngineSystem).Namespace && type != typeof(ScriptedCarDriverSystem))
            {
                system.Enabled = false;
            }
        }

        for (var i = 0; i < 600; i++)
        {
            _without.Frame(1.0 / 60);
            _with.Frame(1.0 / 60);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _without.Dispose();
        _with.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutMechanics() => _without.Frame(1.0 / 60);

    [Benchmark]
    public void FrameWithMechanics() => _with.Frame(1.0 / 60);

    private static RaceWorld Build(string name)
    {
        var race = RaceWorldBuilder.Build(new RaceWorldOptions { Name = name, Seed = 1, ExtraSystems = [new ScriptedCarDriverSystem()] });
        PhysicsSampleScenes.Ground(race.World.EntityManager);
        CarMechanicsSampleField.Create(race.World.EntityManager, 6);
        return race;
    }
}
