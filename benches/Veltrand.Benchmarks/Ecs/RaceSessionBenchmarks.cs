using BenchmarkDotNet.Attributes;
using Veltrand.Core.Data;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Core.Systems.AI;
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.States;

namespace Veltrand.Benchmarks.Ecs;

/// <summary>
/// One frame of 1/60 s (one fixed step and the per-frame systems) of a six-car race on the tutorial track, in the
/// race state, the cars parked on their grid (no driver, so the start hold keeps them there for as long as the
/// benchmark runs), with the race session's rules
/// (road binding, road order, start hold, finish, finish brake, road-end removal, stop and wrong-way checks,
/// back to track, teleport, tutorial triggers, respawn) against the same race with those systems switched off:
/// the Ratio column is what binding, ordering and the rules add. Neither allocates.
/// </summary>
[MemoryDiagnoser]
public class RaceSessionBenchmarks
{
    private static readonly Type[] RaceRules =
    [
        typeof(BindCarToRoadSystem), typeof(SortObjectsOnRoadSystem), typeof(StopCarsOnStartSystem), typeof(CheckCarCrossedFinishLineSystem),
        typeof(CarFinishBrakeSystem), typeof(RemoveBotsAtRoadEndSystem), typeof(CheckCarStopSystem), typeof(CheckWrongWaySystem),
        typeof(BackCarToTrackSystem), typeof(TeleportSystem), typeof(StartTutorialSystem), typeof(CheckPlayerCarCrossedTutorialStepTriggerSystem),
        typeof(HandleRespawnSystem), typeof(RespawnPlayerCarSystem),
    ];

    private DeveloperRace _without = null!;
    private DeveloperRace _with = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The bake and the builder log a line per car; they would flood the console.
        Log.ClearSinks();
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);
        DataBase.SetAssetStore(DesignDataStore.Create(Path.Combine(content, "data")));
        DataBaseEx.EnsureRegistered();
        DataBase.PreloadSingletons().GetAwaiter().GetResult();
        _with = Race(content);
        _without = Race(content);
        foreach (var system in _without.World.Systems)
        {
            if (RaceRules.Contains(system.GetType()))
            {
                system.Enabled = false;
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _without.Dispose();
        _with.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutRaceRules() => _without.Race.Frame(1.0 / 60);

    [Benchmark]
    public void FrameWithRaceRules() => _with.Race.Frame(1.0 / 60);

    private static DeveloperRace Race(string content)
    {
        var race = DeveloperRace.Create(new DeveloperRaceOptions { ContentFolder = content, Seed = 1, Work = BackgroundWork.Inline });
        for (var i = 0; i < 600 && race.Session.Phase != RaceSessionPhase.Race; i++)
        {
            race.Frame(1.0 / 60);
        }

        if (race.Session.Phase != RaceSessionPhase.Race)
        {
            throw new InvalidOperationException("the race did not start within 10 s");
        }

        // Nobody drives the player's car either, and the bots stay parked (their driving is the full race's
        // benchmark); a parked car would be reported stopped every 1.5 s, and that report's log line is not the
        // steady state measured here.
        var manager = race.World.EntityManager;
        race.World.GetExistingSystem<AiCarBotMoveToTargetSystem>().Enabled = false;
        manager.RemoveComponent<InputFocusTagEcs>(manager.Query().WithAll<CarEcs, PlayerTagEcs>().Build().GetSingletonEntity());
        manager.GetSingletonRef<GameSettingsEcs>().CarStopThreshold = float.MaxValue;
        for (var i = 0; i < 60; i++)
        {
            race.Frame(1.0 / 60);
        }

        return race;
    }
}
