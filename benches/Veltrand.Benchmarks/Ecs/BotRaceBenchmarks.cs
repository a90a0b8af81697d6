using BenchmarkDotNet.Attributes;
using Jitter2.LinearMath;
using Veltrand.Core.Data;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Input;
using Veltrand.Engine.Physics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.States;
using JitterWorld = Jitter2.World;

namespace Veltrand.Benchmarks.Ecs;

/// <summary>
/// A whole six-car race on the tutorial track, headless, from the start of the countdown to the last finish:
/// five bots and the scripted player (its on-screen stick), the race session playing the states, frame by frame
/// as the race runs. The baseline steps Jitter2 bare, the same number of steps, on the same race world's bodies at
/// the start of the countdown, without gravity so they coast as they are (the cars on their wheels have no
/// contacts). Simulated seconds per wall second are <see cref="RaceSeconds"/> over the race's mean; the Ratio
/// column is what the game adds over the engine. The race allocates nothing per step once running.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class BotRaceBenchmarks
{
    private const double Frame = 1.0 / 60.0;
    private const int MaxFrames = 60 * 300;
    private string _content = null!;
    private SceneManager _scenes = null!;
    private DeveloperRace? _race;
    private ScriptedPlayer? _player;
    private JitterWorld? _bare;
    private int _finishes;

    /// <summary>Fixed steps from the countdown to the last finish, measured once in the set-up.</summary>
    public static int RaceSteps { get; private set; }

    /// <summary>Simulated seconds of <see cref="RaceSteps"/>.</summary>
    public static double RaceSeconds => RaceSteps * Frame;

    [GlobalSetup]
    public void Setup()
    {
        // The bake and the builder log a line per car; they would flood the console.
        Log.ClearSinks();
        _content = DataFolders.FindContentFolder(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);
        DataBase.SetAssetStore(DesignDataStore.Create(Path.Combine(_content, "data")));
        DataBaseEx.EnsureRegistered();
        DataBase.PreloadSingletons().GetAwaiter().GetResult();
        _scenes = new SceneManager(new FrameLoop()) { Work = BackgroundWork.Inline, InputDevices = new InputDevices() };
        _scenes.CreateScene("bench");
        ToCountdown();
        RaceSteps = Race();
        Console.WriteLine($"// race: {RaceSteps} steps, {RaceSeconds:0.0} simulated seconds from the countdown to the last finish");
        IterationCleanup();
    }

    [GlobalCleanup]
    public void Cleanup() => _scenes.Dispose();

    [IterationSetup(Target = nameof(BareJitterSteps))]
    public void SetupBare()
    {
        ToCountdown();
        _bare = _race!.World.GetExistingSystem<BuildPhysicsWorldSystem>().PhysicsWorld.JitterWorld;
        _bare.Gravity = JVector.Zero;
    }

    [IterationSetup(Target = nameof(FullRace))]
    public void SetupRace() => ToCountdown();

    [IterationCleanup]
    public void IterationCleanup()
    {
        _race?.Dispose();
        _race = null;
        _bare = null;
    }

    [Benchmark(Baseline = true)]
    public void BareJitterSteps()
    {
        for (var i = 0; i < RaceSteps; i++)
        {
            _bare!.Step((float)Frame, multiThread: false);
        }
    }

    [Benchmark]
    public int FullRace() => Race();

    // A fresh race, run to the first frame of its countdown.
    private void ToCountdown()
    {
        _race = DeveloperRace.Create(new DeveloperRaceOptions { ContentFolder = _content, Seed = 11, Work = BackgroundWork.Inline, Input = _scenes.InputDevices });
        _player ??= ScriptedPlayer.Create(_scenes.CreateObject("scripted player"));
        _finishes = 0;
        _race.Race.Broker.Subscribe<CarFinishedRaceGameEvent>(_ => _finishes++);
        for (var i = 0; i < MaxFrames && _race.Session.Phase != RaceSessionPhase.Countdown; i++)
        {
            _race.Frame(Frame);
        }
    }

    private int Race()
    {
        var manager = _race!.World.EntityManager;
        for (var frame = 1; frame <= MaxFrames; frame++)
        {
            _player!.Steer(manager);
            _race.Frame(Frame);
            if (_finishes == 6)
            {
                return frame;
            }
        }

        throw new InvalidOperationException($"the race did not end within {MaxFrames / 60} s: {_finishes} finishes");
    }
}
