using BenchmarkDotNet.Attributes;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;
using JitterWorld = Jitter2.World;

namespace Veltrand.Benchmarks.Entities;

/// <summary>
/// The fixed costs of one fixed step. The baseline is Jitter2's own step of a world with no bodies, set up as
/// the physics layer sets up its world: what every fixed step paid for physics before a body existed, and what
/// every step with bodies still pays (it walks the library's 16,384-slot pair table). Against it: a fixed step
/// of 30 empty systems and the physics group in a world with no entities (the layer now leaves Jitter2's step
/// out there), and the same with twelve cars' worth of entities (a dynamic body and four wheel entities each).
/// None may allocate.
/// </summary>
[MemoryDiagnoser]
public class FixedStepBenchmarks
{
    private const float Dt = 1f / 60f;
    private JitterWorld _bare = null!;
    private World _noEntities = null!;
    private World _cars = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bare = new JitterWorld { AllowDeactivation = false, SolveMode = Jitter2.SolveMode.Deterministic };
        _noEntities = World.Create("no entities", EmptySystem<int>.Create(30));
        _cars = World.Create("cars", EmptySystem<int>.Create(30));
        PhysicsSampleScenes.Ground(_cars.EntityManager);
        PhysicsSampleScenes.Cars(_cars.EntityManager, 12);
        for (var i = 0; i < 120; i++)
        {
            _bare.Step(Dt, multiThread: false);
            _noEntities.FixedStep.RunStep();
            _cars.FixedStep.RunStep();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bare.Dispose();
        _noEntities.Dispose();
        _cars.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void JitterStepWithNoBodies() => _bare.Step(Dt, multiThread: false);

    [Benchmark]
    public void FixedStepWithNoEntities() => _noEntities.FixedStep.RunStep();

    [Benchmark]
    public void TwelveCarsFixedStep() => _cars.FixedStep.RunStep();
}
