using BenchmarkDotNet.Attributes;
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems.AI;
using Veltrand.Engine.Application;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Engine.UI;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.Services;
using Veltrand.GamePlay.States;
using Veltrand.Presentation.Audio;
using Veltrand.UI.Minimap;
using Veltrand.UI.Race;

namespace Veltrand.Benchmarks.UI;

/// <summary>
/// One frame of a six-car race on the tutorial track (in the race state, every car held on its grid, so the frame
/// stays the same for as long as the benchmark runs) followed
/// by one interface frame: with the race screen following the race's events, its minimap drawn from the race's
/// road and positions, against the same race with an empty interface. The Ratio column is what the HUD and the map
/// add to a race frame. Neither allocates.
/// </summary>
[MemoryDiagnoser]
public class RaceHudFrameBenchmarks
{
    private DeveloperRace _bareRace = null!;
    private GameHost _bareHost = null!;
    private DeveloperRace _hudRace = null!;
    private GameHost _hudHost = null!;
    private DiContainer _hudServices = null!;
    private Subscriptions _subscriptions;

    [GlobalSetup]
    public void Setup()
    {
        // The bake and the builder log a line per car; they would flood the console.
        Log.ClearSinks();
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);
        DataBase.SetAssetStore(DesignDataStore.Create(Path.Combine(content, "data")));
        DataBaseEx.EnsureRegistered();
        DataBase.PreloadSingletons().GetAwaiter().GetResult();

        _bareRace = DeveloperRace.Create(new DeveloperRaceOptions { ContentFolder = content, Seed = 1, Work = BackgroundWork.Inline });
        _bareHost = new GameHost(new SceneLibrary(null));
        _bareHost.Scenes.CreateScene("bare");

        _hudRace = DeveloperRace.Create(new DeveloperRaceOptions { ContentFolder = content, Seed = 1, Work = BackgroundWork.Inline });
        _hudHost = new GameHost(new SceneLibrary(Path.Combine(content, "scenes")), work: BackgroundWork.Inline);
        _hudHost.Scenes.CreateScene("hud");
        _hudServices = _hudRace.Race.Container.CreateChild([], b =>
        {
            b.Bind<ISoundSubSystem, SoundSubSystem>();
            b.BindSelf<GameSoundService>();
            b.BindSelf<ClientSettings>();
        });
        var root = _hudHost.Scenes.CreateObject("Interface");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        var screen = _hudHost.Scenes.Instantiate(_hudHost.Scenes.Library.Template("ui/RaceScreen"), root, new Injector(_hudServices));
        var map = screen.GetComponentInChildren<MinimapRenderer>()!;
        var broker = _hudRace.Race.Broker;
        _subscriptions += broker.Subscribe<MinimapInitializeGameEvent>(e => map.Initialize(e.Curves, MinimapService.GetRTSideByQualityLevel(2)));
        _subscriptions += broker.Subscribe<MinimapStateGameEvent>(e =>
        {
            map.UpdateMinimap(e.EnemiesPositions.Span, e.PlayerPosition, e.PlayerYaw);
            map.SetZoom(e.Zoom);
        });

        var drawn = 0;
        _subscriptions += broker.Subscribe<MinimapStateGameEvent>(_ => drawn++);
        Start(_bareRace, BareFrame);
        Start(_hudRace, HudFrame);
        if (!screen.GetComponent<RaceView>()!.IsTicking || drawn == 0 || _hudHost.Ui.GetTexture(map.Texture) == null)
        {
            throw new InvalidOperationException("the race screen does not follow the race, or its map is not drawn");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _subscriptions.Dispose();
        _hudHost.Dispose();
        _hudServices.Dispose();
        _hudRace.Dispose();
        _bareHost.Dispose();
        _bareRace.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareFrame()
    {
        _bareRace.Frame(1.0 / 60);
        _bareHost.RunFrame(1.0 / 60);
    }

    [Benchmark]
    public void HudFrame()
    {
        _hudRace.Frame(1.0 / 60);
        _hudHost.RunFrame(1.0 / 60);
    }

    // Into the race, every car held on the grid (nobody drives them), then a second of warm-up.
    private static void Start(DeveloperRace race, Action frame)
    {
        for (var i = 0; i < 600 && race.Session.Phase != RaceSessionPhase.Race; i++)
        {
            frame();
        }

        if (race.Session.Phase != RaceSessionPhase.Race)
        {
            throw new InvalidOperationException("the race did not start within 10 s");
        }

        var manager = race.World.EntityManager;
        race.World.GetExistingSystem<AiCarBotMoveToTargetSystem>().Enabled = false;
        manager.RemoveComponent<InputFocusTagEcs>(manager.Query().WithAll<CarEcs, PlayerTagEcs>().Build().GetSingletonEntity());
        manager.GetSingletonRef<GameSettingsEcs>().CarStopThreshold = float.MaxValue;
        for (var i = 0; i < 60; i++)
        {
            frame();
        }
    }

    private sealed class Injector(DiContainer container) : IComponentInitializer
    {
        public void Initialize(Component component) => container.Inject(component);
    }
}
