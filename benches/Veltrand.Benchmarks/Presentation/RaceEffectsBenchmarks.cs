/*
 * Measures what tire smoke, tracks, sparks and leaves add to a frame of the race scene. Both
 * harnesses send the same car states and impacts, and only the one built with effects has
 * components that react to them. Harness.Frame sends the events and then runs the scene's frame,
 * in which the effects simulate. Slides and impacts follow from the frame counter, so each run
 * repeats the same sequence.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Veltrand.Engine.Particles;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.Presentation;
using Veltrand.VFX;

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
        // The 120 frames cover a whole 90-frame sliding cycle for every car and 12 impacts, so
        // each effect has been set off before measuring.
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
        private readonly RaceEventScene _race = new(Cars);
        private int _frame;

        public Harness(bool withEffects)
        {
            var scenes = _race.Scenes;
            // Made in both harnesses, and before the effects, because the leaves controller is
            // created in the active scene.
            scenes.CreateScene("race");
            if (withEffects)
            {
                scenes.Library.Add("bench/effects", """
                    { "objects": [ { "name": "Effects", "components": [
                      { "type": "CarParticleController", "fields": { "_tireSmoke": "vfx/tire_smoke", "_carTracks": "vfx/tire_tracks" } },
                      { "type": "ImpactHandler", "fields": { "_sparks": "vfx/sparks" } } ] } ] }
                    """);
                scenes.Instantiate("bench/effects");
                var leaves = scenes.Instantiate("vfx/leaves").GetComponent<ParticleEffect>();
                var obj = scenes.ActiveScene!.CreateObject("leaves controller");
                // Kept inactive while the component is added, given its Leaves and injected.
                // Activating earlier would let it start without them.
                obj.SetActive(false);
                var stir = obj.AddComponent<LeavesParticleController>();
                stir.Leaves = leaves;
                _race.Container.Inject(stir);
                obj.SetActive(true);
            }
        }

        public void Frame()
        {
            _frame++;
            var sender = _race.Sender;
            for (var c = 0; c < Cars; c++)
            {
                var e = _race.CarState(c, _frame * 0.5f);
                e.Velocity = new Vector3(0f, 0f, 30f);
                // Each car slides for 45 frames and grips for 45, one frame ahead of the car
                // before it: at frame 42, cars 0 to 2 slide and cars 3 to 5 do not.
                var sliding = ((_frame + c) % 90) < 45;
                // Wheels 0 and 1 sit at x = -0.8 and 2 and 3 at 0.8; even ones are in front. Add
                // appends, so the acquired event must arrive with an empty Wheels list.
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

                sender.SendEvent(e, _race.Tokens[c]);
            }

            if (_frame % 10 == 0)
            {
                var hit = sender.Acquire<CarImpactGameEvent>();
                // With an impact every tenth frame the remainder runs 4, 2, 0 and repeats, so hits
                // move between three cars.
                hit.CarTokenA = _race.Tokens[_frame % Cars];
                hit.Position = new Vector3(0f, 0.5f, _frame * 0.5f);
                hit.Normal = Vector3.UnitX;
                hit.EstimatedImpulse = 500f;
                sender.SendEvent(hit);
            }

            _race.RunFrame();
        }

        public void Dispose() => _race.Dispose();
    }
}
