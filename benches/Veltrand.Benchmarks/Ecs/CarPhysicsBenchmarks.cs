using BenchmarkDotNet.Attributes;
using Jitter2.LinearMath;
using Veltrand.Core.Data;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Core.Systems.Debugging;
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Physics;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Services;
using Veltrand.GamePlay.States;
using JitterWorld = Jitter2.World;

namespace Veltrand.Benchmarks.Ecs;

/// <summary>
/// The fixed step of six starter cars driving on the canyon's start (wheel contacts, suspension, tires and
/// impulses, with the rest of the race frame's fixed step) against Jitter2's bare step of the same world's bodies,
/// without gravity so they coast as they are, with no contacts, as the cars on their wheels have none: the Ratio
/// column is what the game's fixed step costs over the engine's. The same cars in the race state, steered into
/// drifts on full throttle, half of them bots watched for jams, show the handling assists at work. None allocates.
/// </summary>
[MemoryDiagnoser]
public class CarPhysicsBenchmarks
{
    private const float Dt = 1f / 60f;
    private StarterCarField _field = null!;
    private JitterWorld _bare = null!;
    private double _clock;
    private List<CarImpactSystem.ImpactInfo> _impacts = null!;

    [GlobalSetup(Target = nameof(CarPhysicsFixedStep))]
    public void SetupField() => _field = DrivingField();

    [GlobalSetup(Target = nameof(BareJitterStep))]
    public void SetupBare()
    {
        _field = DrivingField();
        _bare = _field.World.GetExistingSystem<BuildPhysicsWorldSystem>().PhysicsWorld.JitterWorld;
        _bare.Gravity = JVector.Zero;
    }

    [GlobalSetup(Target = nameof(AssistsAtWorkFixedStep))]
    public void SetupAssists()
    {
        _field = DrivingField();
        var manager = _field.Manager;
        manager.CreateSingleton<RaceState.RaceGameStateTagEcs>();

        // The race clock's service is the race session's: the benchmark runs the clock itself.
        _field.World.GetExistingSystem<RaceTimeSystem>().Enabled = false;
        _impacts = manager.GetSingleton<CarImpactSystem.CarImpactSystemEcs>().Impacts;
        var cars = manager.Query().WithAll<CarEcs, ScriptedDriveEcs>().Build().ToEntityArray();
        for (var i = 0; i < cars.Length; i++)
        {
            // Nobody's player: the race session's checks of the player would take the spinning cars off the track.
            manager.RemoveComponent<InputFocusTagEcs>(cars[i]);
            manager.RemoveComponent<PlayerTagEcs>(cars[i]);
            manager.SetComponent(cars[i], new CarPedalsEcs { AccelPedal = 1, Dir = 1 });
            manager.SetComponent(cars[i], new SteeringEcs { Value = 0.7f });
            if (i % 2 == 1)
            {
                manager.AddComponent(cars[i], new CarBotEcs());
                manager.AddComponent(cars[i], new AiMoveTargetEcs());
            }
        }

        for (var i = 0; i < 120; i++)
        {
            AssistsAtWorkFixedStep();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _field.Dispose();

    [Benchmark(Baseline = true)]
    public void BareJitterStep() => _bare.Step(Dt, multiThread: false);

    [Benchmark]
    public void CarPhysicsFixedStep() => _field.World.FixedStep.RunStep();

    [Benchmark]
    public void AssistsAtWorkFixedStep()
    {
        _clock += Dt;
        _field.Manager.SetSingleton(new RaceTimeEcs { Value = RaceTime.FromSeconds(_clock) });
        _field.World.FixedStep.RunStep();

        // Emptied each frame by the presentation, which steps alone do not run: the cars hit walls and each other.
        _impacts.Clear();
    }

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
