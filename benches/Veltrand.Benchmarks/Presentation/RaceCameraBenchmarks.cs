/*
 * Measures what the race camera adds to a frame in which car events are already flowing. Two
 * harnesses send identical events, each over its own bus, and differ only in the scene they load.
 * Harness.Frame advances a frame counter, derives every value from it, sends the car states, the
 * camera target and sometimes an impact, then runs the scene's frame. The events go first so that
 * the components work on the current frame's data.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay;
using Veltrand.GamePlay.EcsComponents;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.Benchmarks.Presentation;

/// <summary>
/// One frame of the race camera with the shipped default rig: six cars' states (the followed one weaving, its nitro
/// on and off) and the camera target go over the bus, an impact every second shakes the view, then the driver, the
/// rig's blend, nitro view and shake, the speed volume, the mirror target and the scene camera's brain run; against
/// the bare frame of the same scene and bus with only a plain camera. Neither allocates once the rig is made.
/// </summary>
[MemoryDiagnoser]
public class RaceCameraBenchmarks
{
    private const int Cars = 6;

    /// <summary>
    /// Each "ref" must match the "id" of an object in this text: _follow points at the Follow
    /// child, whose LookAt3 points at the LookAt child.
    /// </summary>
    private const string CameraScene = """
        { "objects": [
          { "name": "Main Camera", "components": [ { "type": "Camera" }, { "type": "CameraBrain", "fields": { "BlendTime": 0.5 } } ] },
          { "name": "Race Camera",
            "components": [ { "type": "CarCamera", "fields": { "defaultRaceCamera3Prefab": "cameras/camera_rig_default", "_follow": { "ref": "follow" } } } ],
            "children": [
              { "id": "follow", "name": "Follow", "components": [ { "type": "CameraTarget", "fields": { "LookAt3": { "ref": "look" } } } ] },
              { "id": "look", "name": "LookAt" } ] },
          { "name": "Speed Volume", "components": [ { "type": "PostProcessVolume" }, { "type": "CarSpeedVolumeController" } ] },
          { "name": "Mirror Target", "components": [ { "type": "MirrorTarget" } ] } ] }
        """;

    private const string BareScene = """{ "objects": [ { "name": "Main Camera", "components": [ { "type": "Camera" } ] } ] }""";

    private Harness _bare = null!;
    private Harness _camera = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bare = new Harness(BareScene);
        _camera = new Harness(CameraScene);
        // The 120 frames take in two impacts, at 60 and 120, and the nitro going off at 120, so
        // those paths have run before measuring.
        for (var i = 0; i < 120; i++)
        {
            _bare.Frame();
            _camera.Frame();
        }

        // A missing CarCamera also ends here; otherwise the benchmark would time a scene without
        // the rig.
        if (_camera.Scenes.FindComponent<CarCamera>()?.CurrentRig is null)
        {
            throw new InvalidOperationException("the race camera made no rig");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bare.Dispose();
        _camera.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareSceneFrameWithTheCarStates() => _bare.Frame();

    [Benchmark]
    public void SixCarsFollowedByTheRaceCameraRig() => _camera.Frame();

    private sealed class Harness : IDisposable
    {
        private readonly RaceEventScene _race;
        /// <summary>
        /// One instance serves every target event, so sending it allocates nothing. The offsets put
        /// the camera 2 up and 6 behind, as the cars drive along positive z.
        /// </summary>
        private readonly CameraSettingsEcs _settings = new() { FollowOffset = new Vector3(0f, 2f, -6f), LookAtOffset = new Vector3(0f, 1f, 0f) };
        /// <summary>
        /// Nullable because it is assigned inside the callback given to RaceEventScene, not
        /// directly in the constructor. Both harnesses make one, so its cost is in the baseline
        /// too.
        /// </summary>
        private RaceCameraTargetInfo? _info;
        private int _frame;

        public Harness(string scene)
        {
            _race = new RaceEventScene(Cars, (b, bus) =>
            {
                _info = new RaceCameraTargetInfo(bus);
                _info.Initialize();
                b.BindInstance(_info);
            });
            // Each harness has its own library, so both can register their text under the same
            // name.
            _race.Scenes.Library.Add("bench/race", scene);
            _race.Scenes.LoadScene("bench/race");
        }

        public SceneManager Scenes => _race.Scenes;

        public void Frame()
        {
            _frame++;
            var sender = _race.Sender;
            // Seconds at 60 frames each. The sideways speed swings between -6 and 6 over about 377
            // frames, while z grows by 0.5 a frame, matching the forward speed of 30.
            var t = _frame / 60f;
            var velocity = new Vector3(6f * MathF.Sin(t), 0f, 30f);
            for (var c = 0; c < Cars; c++)
            {
                var e = _race.CarState(c, _frame * 0.5f);
                e.Velocity = velocity;
                e.GroundPoint = e.Transform.Position;
                // On while the remainder is below 120, then off for 120 frames: two seconds each
                // way, the on time equal to MaxDuration.
                e.Nitro = new RaceCarStateGameEvent.NitroInfo { Activated = (_frame % 240) < 120, MaxDuration = TimeSpan.FromSeconds(2) };
                sender.SendEvent(e, _race.Tokens[c]);
            }

            var target = sender.Acquire<CameraTargetInfoGameEvent>();
            target.TargetToken = _race.Tokens[0];
            target.CameraSettings = _settings;
            target.MaxSpeed = 40f;
            target.Velocity = velocity;
            // The same place CarState gives car 0, whose lane is at x = 0, so the target and the
            // followed car move together.
            target.BasePosition = new Vector3(0f, 0f, _frame * 0.5f);
            target.BaseRotation = Quaternion.Identity;
            sender.SendEvent(target);

            if (_frame % 60 == 0)
            {
                var hit = sender.Acquire<CarImpactGameEvent>();
                hit.CarTokenA = _race.Tokens[0];
                hit.Position = target.BasePosition;
                hit.Normal = Vector3.UnitX;
                hit.EstimatedImpulse = 500f;
                sender.SendEvent(hit);
            }

            _race.RunFrame();
        }

        public void Dispose()
        {
            // The scene goes first, so its components are gone before the target info they were
            // bound to.
            _race.Dispose();
            _info?.Dispose();
        }
    }
}
