using BenchmarkDotNet.Attributes;
using Jitter2.LinearMath;
using Veltrand.Core.Data;
using Veltrand.Ecs.Core.Systems.Debugging;
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Physics;
using Veltrand.GamePlay.Data;
using JitterWorld = Jitter2.World;

namespace Veltrand.Benchmarks.Ecs;

/// <summary>
/// The fixed step of six starter cars driving on the canyon's start (wheel contacts, suspension, tires and
/// impulses, with the rest of the race frame's fixed step) against Jitter2's bare step of the same world's bodies,
/// without gravity so they coast as they are, with no contacts, as the cars on their wheels have none: the Ratio
/// column is what the game's fixed step costs over the engine's. Neither allocates.
/// </summary>
[MemoryDiagnoser]
public class CarPhysicsBenchmarks
{
    private const float Dt = 1f / 60f;
    private StarterCarField _field = null!;
    private JitterWorld _bare = null!;

    [GlobalSetup(Target = nameof(CarPhysicsFixedStep))]
    public void SetupField() => _field = DrivingField();

    [GlobalSetup(Target = nameof(BareJitterStep))]
    public void SetupBare()
    {
        _field = DrivingField();
        _bare = _field.World.GetExistingSystem<BuildPhysicsWorldSystem>().PhysicsWorld.JitterWorld;
        _bare.Gravity = JVector.Zero;
    }

    [GlobalCleanup]
    public void Cleanup() => _field.Dispose();

    [Benchmark(Baseline = true)]
    public void BareJitterStep() => _bare.Step(Dt, multiThread: false);

    [Benchmark]
    public void CarPhysicsFixedStep() => _field.World.FixedStep.RunStep();

    private static StarterCarField DrivingField()
    {
        // The bake and the builder log a line per car; they would flood the console.
        Log.ClearSinks();
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);
        DataBase.SetAssetStore(DesignDataStore.Create(Path.Combine(content, "data")));
        DataBaseEx.EnsureRegistered();
        DataBase.PreloadSingletons().GetAwaiter().GetResult();
        var field = StarterCarField.OnTrackStart(content, "track_canyon", out _);
        field.Frames(120);
        return field;
    }
}
