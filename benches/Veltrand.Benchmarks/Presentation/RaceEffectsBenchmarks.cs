using System.Numerics;
using BenchmarkDotNet.Attributes;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Application;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Particles;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.Presentation;
using Veltrand.VFX;
using static Veltrand.Core.MathUtils;

namespace Veltrand.Benchmarks.Presentation;

/// <summary>
/// One frame of the race's particle effects with the shipped effects: six cars' states (four wheels, spinning and
/// sliding in turns) and an impact every few frames go to the tire smoke and tracks, the sparks and the leaves, which
/// then simulate; against the bare frame of the same scene and bus with no effect component. Neither allocates
/// once the cars are known.
/// </summary>
[MemoryDiagnoser]
public class RaceEffectsBenchmarks
{
    private const int Cars = 6;
    private Harness _bare = null!;
    private Harness _effects = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bare = new Harness(withEffects: false);
        _effects = new Harness(withEffects: true);
        for (var i = 0; i < 120; i++)
        {
            _bare.Frame();
            _effects.Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bare.Dispose();
        _effects.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareSceneFrameWithTheCarStates() => _bare.Frame();

    [Benchmark]
    public void SixCarsSmokeTracksSparksAndLeaves() => _effects.Frame();

    private sealed class Harness : IDisposable
    {
        private readonly FrameLoop _loop = new();
        private readonly SceneManager _scenes;
        private readonly GameEventBroker _bus = new();
        private readonly DiContainer _container;
        private readonly EntityToken[] _tokens = [.. Enumerable.Range(0, Cars).Select(i => new EntityToken { Entity = i })];
        private readonly RovakDesc _car = new() { Name = "car" };
        private int _frame;

        public Harness(bool withEffects)
        {
            var content = DataFolders.FindContentFolder(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder");
            _scenes = new SceneManager(_loop, new SceneLibrary(Path.Combine(content, "scenes"))) { Work = BackgroundWork.Inline };
            _scenes.CreateScene("race");
            _container = DiContainer.Build([], b => b.BindInstance(_bus).As<IGameEventSender>().As<IGameEventListener>().As<IGameEventPool>());
            _scenes.ComponentInitializer = _container.ComponentInitializer;
            if (withEffects)
            {
                _scenes.Library.Add("bench/effects", """
                    { "objects": [ { "name": "Effects", "components": [
                      { "type": "CarParticleController", "fields": { "_tireSmoke": "vfx/tire_smoke", "_carTracks": "vfx/tire_tracks" } },
                      { "type": "ImpactHandler", "fields": { "_sparks": "vfx/sparks" } } ] } ] }
                    """);
                _scenes.Instantiate("bench/effects");
                var leaves = _scenes.Instantiate("vfx/leaves").GetComponent<ParticleEffect>();
                var obj = _scenes.ActiveScene!.CreateObject("leaves controller");
                obj.SetActive(false);
                var stir = obj.AddComponent<LeavesParticleController>();
                stir.Leaves = leaves;
                _container.Inject(stir);
                obj.SetActive(true);
            }
        }

        public void Frame()
        {
            _frame++;
            IGameEventSender sender = _bus;
            for (var c = 0; c < _tokens.Length; c++)
            {
                var e = sender.Acquire<RaceCarStateGameEvent>();
                e.CarToken = _tokens[c];
                e.Car = _car;
                e.IsPlayer = c == 0;
                e.Transform.Position = new Vector3(c * 4f, 0f, _frame * 0.5f);
                e.Velocity = new Vector3(0f, 0f, 30f);
                e.GroundNormal = NormVec3.CreateFromNorm(Vector3.UnitY);
                e.RoadDir = NormVec3.CreateFromNorm(Vector3.UnitZ);
                var sliding = ((_frame + c) % 90) < 45;
                for (var w = 0; w < 4; w++)
                {
                    e.Wheels.Add(new RaceCarStateGameEvent.WheelState
                    {
                        Contact = e.Transform.Position + new Vector3(w < 2 ? -0.8f : 0.8f, 0f, w % 2 == 0 ? 1.3f : -1.3f),
                        WorldForward = Vector3.UnitZ,
                        ForwardSlipSpeed = sliding ? 4f : 0f,
                        SideSpeed = sliding ? 3f : 0f,
                    });
                }

                sender.SendEvent(e, _tokens[c]);
            }

            if (_frame % 10 == 0)
            {
                var hit = sender.Acquire<CarImpactGameEvent>();
                hit.CarTokenA = _tokens[_frame % Cars];
                hit.Position = new Vector3(0f, 0.5f, _frame * 0.5f);
                hit.Normal = Vector3.UnitX;
                hit.EstimatedImpulse = 500f;
                sender.SendEvent(hit);
            }

            _loop.RunFrame(1.0 / 60);
        }

        public void Dispose()
        {
            _scenes.Dispose();
            _container.Dispose();
        }
    }
}
