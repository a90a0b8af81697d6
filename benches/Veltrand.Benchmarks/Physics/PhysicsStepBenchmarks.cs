using BenchmarkDotNet.Attributes;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;
using JitterWorld = Jitter2.World;

namespace Veltrand.Benchmarks.Physics;

/// <summary>
/// The physics group's step (build, Jitter2 step, export) against Jitter2's bare <c>World.Step</c> on the same
/// twelve car bodies and ground, side by side; the Ratio column is the group's cost over the bare step
/// (target: at most 1.5).
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private const float Dt = 1f / 60f;
    private World _world = null!;
    private JitterWorld _bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = World.Create("physics");
        PhysicsSampleScenes.Ground(_world.EntityManager);
        var cars = PhysicsSampleScenes.Cars(_world.EntityManager, 12);

        // The same solver as the physics layer's, so the ratio measures the layer and not the solver mode.
        _bare = new JitterWorld { AllowDeactivation = false, SolveMode = Jitter2.SolveMode.Deterministic };
        var ground = _bare.CreateRigidBody();
        ground.AddShape(new BoxShape(200, 1, 200));
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        foreach (var car in cars)
        {
            var position = _world.EntityManager.GetComponent<Veltrand.Engine.Entities.Transforms.LocalTransform>(car).Position;
            var body = _bare.CreateRigidBody();
            body.AddShape(new BoxShape(1.8f, 0.6f, 4.2f));
            body.SetMassInertia(1200);
            body.Damping = (0, 0);
            body.Friction = 0.5f;
            body.Position = new JVector(position.X, position.Y, position.Z);
        }

        ground.Friction = 0.5f;
        for (var i = 0; i < 120; i++)
        {
            _world.FixedStep.RunStep();
            _bare.Step(Dt, multiThread: false);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        _bare.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareJitterWorldStep() => _bare.Step(Dt, multiThread: false);

    [Benchmark]
    public void PhysicsGroupStep() => _world.FixedStep.RunStep();
}
