/*
 * Setup loads the scene in a headless host, runs it to mid-race, then subscribes listeners to the
 * race world's broker and looks up the presentation group and two per-frame systems.
 * SixCarsPresentation updates those three directly, without running a host frame, so the rest of
 * the frame stays out of the measurement. The listeners add what they read to a shared sum, which
 * the benchmark returns.
 */
using BenchmarkDotNet.Attributes;
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Presentation.Systems;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Application;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.Benchmarks.Ecs;

/// <summary>
/// The race presentation of six scripted cars mid-race ("race-visuals/six", ten seconds in): the presentation
/// group (car states, impacts, minimap, visual wheels) and the per-frame stop lights and speed monitor, with
/// listeners that copy what the camera, effects and HUD read, against the update of a bare world (no systems) in
/// the same run. Neither allocates.
/// </summary>
[MemoryDiagnoser]
public class CarPresentationBenchmarks
{
    /// <summary>
    /// Kept so that Cleanup can end each subscription.
    /// </summary>
    private readonly List<ISubscription> _listeners = [];
    private GameHost _host = null!;
    private World _bare = null!;
    private SystemBase _group = null!;
    private SystemBase _stopLights = null!;
    private SystemBase _speed = null!;
    /// <summary>
    /// Only a sink: it grows over the whole run and is not reset, so its value means nothing.
    /// Returning it keeps the listeners' reads from being optimised away.
    /// </summary>
    private float _seen;

    [GlobalSetup]
    public void Setup()
    {
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder");
        // The asset store is set before the singletons are preloaded, and both are done before the
        // scene loads.
        DataBase.SetAssetStore(DesignDataStore.Create(Path.Combine(content, "data")));
        DataBase.PreloadSingletons().GetAwaiter().GetResult();
        _host = new GameHost(new SceneLibrary(Path.Combine(content, "scenes")), work: BackgroundWork.Inline);
        _host.Scenes.LoadScene("race-visuals/six");
        // 600 frames of 1/60 s make 10 simulated seconds. The listeners are added only afterwards,
        // so events of this warm-up do not reach the sum.
        for (var frame = 0; frame < 600; frame++)
        {
            _host.RunFrame(1.0 / 60);
        }

        var scene = _host.Scenes.FindComponent<RaceVisualsScene>()!;
        var world = scene.World!;
        var bus = (IGameEventListener)scene.RaceWorld!.Broker;
        _listeners.Add(bus.Subscribe<RaceCarStateGameEvent>(e =>
        {
            // Visits each wheel, so the cost of reading the event grows with the wheel count as it
            // does for a real reader.
            foreach (var wheel in e.Wheels)
            {
                _seen += wheel.SideSpeed + wheel.ForwardSlipSpeed;
            }

            _seen += e.Velocity.X + e.GearFactor;
        }));
        _listeners.Add(bus.Subscribe<CarImpactGameEvent>(e => _seen += e.EstimatedImpulse));
        _listeners.Add(bus.Subscribe<MinimapStateGameEvent>(e => _seen += e.Zoom + e.EnemiesPositions.Length));
        _listeners.Add(bus.Subscribe<CurrentSpeedGameEvent>(e => _seen += e.Speed));
        // The systems are looked up once here, which keeps the lookup out of the timed method.
        _group = world.GetExistingSystem<CarPresentationSystemGroup>();
        _stopLights = world.GetExistingSystem<CarStopLightsSystem>();
        _speed = world.GetExistingSystem<CarSpeedMonitorSystem>();
        // The empty list requests no system types, so the baseline holds only what World.Create
        // sets up by itself.
        _bare = World.Create("bare", Array.Empty<Type>());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Subscriptions end first, while the scene and its broker still exist; the scenes and the
        // host follow.
        foreach (var listener in _listeners)
        {
            listener.Dispose();
        }

        _host.Scenes.Dispose();
        _host.Dispose();
        _bare.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareWorldUpdate() => _bare.Update(1.0 / 60);

    [Benchmark]
    public float SixCarsPresentation()
    {
        _group.Update();
        _stopLights.Update();
        _speed.Update();
        return _seen;
    }
}
