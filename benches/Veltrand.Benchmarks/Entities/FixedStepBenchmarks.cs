using BenchmarkDotNet.Attributes;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;

namespace Veltrand.Benchmarks.Entities;

/// <summary>
/// One fixed step of a world with twelve cars' worth of entities (a dynamic body and four wheel entities each)
/// and 30 empty systems, against the same systems in a world without entities. Both must show no allocation.
/// </summary>
[MemoryDiagnoser]
public class FixedStepBenchmarks
{
    private World _empty = null!;
    private World _cars = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = World.Create("empty", EmptySystem<int>.Create(30));
        _cars = World.Create("cars", EmptySystem<int>.Create(30));
        PhysicsSampleScenes.Ground(_cars.EntityManager);
        PhysicsSampleScenes.Cars(_cars.EntityManager, 12);
        for (var i = 0; i < 120; i++)
        {
            _empty.FixedStep.RunStep();
            _cars.FixedStep.RunStep();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty.Dispose();
        _cars.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyWorldFixedStep() => _empty.FixedStep.RunStep();

    [Benchmark]
    public void TwelveCarsFixedStep() => _cars.FixedStep.RunStep();
}
