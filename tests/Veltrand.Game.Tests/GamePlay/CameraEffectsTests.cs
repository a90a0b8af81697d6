/*
 * Checks the camera components that react to the race: blending, free-look rings, nitro field of
 * view, shake, mirror plane, cockpit eye, volumes and layer culling. The fixture runs real scenes
 * on a hand-driven FrameLoop, and a GameEventBroker carries events to the components and to
 * RaceCameraTargetInfo, which holds the followed car. Target, CarState and Impact publish those
 * events, and Frame advances the loop by a sixtieth of a second at a time. Some effects happen
 * inside the event handler and others in the next frame, so the order of sending, stepping and
 * asserting matters.
 */
using System.Numerics;
using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Cameras;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.EcsComponents;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.Game.Tests.GamePlay;

public sealed class CameraEffectsTests : IDisposable
{
    private readonly FrameLoop _loop = new();
    private readonly SceneManager _scenes;
    private readonly Scene _scene;
    private readonly GameEventBroker _broker = new();
    private readonly RaceCameraTargetInfo _info;
    /// <summary>
    /// The car that the fixture makes the followed one. The second token stands for a car whose
    /// events the components must not mistake for it, and the entity number 3 is expected in the
    /// ring warnings.
    /// </summary>
    private readonly EntityToken _car = new() { Entity = 3 };
    private readonly EntityToken _other = new() { Entity = 4 };

    /// <summary>
    /// Initialize comes before Target so that the info object hears the first event; every test
    /// thus starts with a followed car and a follow offset of (0, 2, -6). Inline background work
    /// leaves no thread to wait for.
    /// </summary>
    public CameraEffectsTests()
    {
        _scenes = new SceneManager(_loop) { Work = BackgroundWork.Inline };
        _scene = _scenes.CreateScene("race");
        _info = new RaceCameraTargetInfo(_broker);
        _info.Initialize();
        Target(Vector3.Zero, new CameraSettingsEcs { FollowOffset = new Vector3(0, 2, -6) });
    }

    private IGameEventSender Bus => _broker;

    public void Dispose()
    {
        _info.Dispose();
        _scenes.Dispose();
    }

    /// <summary>
    /// The second camera gets the factor as its weight and the first the remainder: 0.25 gives 0.75
    /// and 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.25f, 0.75f, 0.25f)]
    [InlineData(1f, 0f, 1f)]
    public void TheSpeedFactorBlendsTheRigsTwoCamerasThroughTheCurve(float factor, float first, float second)
    {
        var driver = _scene.CreateObject("driver");
        driver.AddComponent<CarCamera>();
        var follow = driver.CreateChild("follow").AddComponent<CameraTarget>();
        // The field is private, so reflection stands in for the assignment that scene data would
        // make. The rig is a child of the driver, whose follow target carries the speed factor.
        typeof(CarCamera).GetField("_follow", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(driver.GetComponent<CarCamera>(), follow);
        var rig = driver.CreateChild("rig");
        var mix = rig.AddComponent<MixingCamera>();
        rig.AddComponent<BlendRaceCamerasBySpeed>();
        follow.SpeedFactor = factor;

        Frame();

        Assert.Equal((first, second), (mix.GetWeight(0), mix.GetWeight(1)));
    }

    /// <summary>
    /// An offset of (0, 2, -6) gives a middle ring at height 2 with radius 6. The outer rings lie
    /// one unit below and above it, and their radius sqrt(36 - 1) = sqrt(35) keeps them at distance
    /// 6 from the pivot at height 2.
    /// </summary>
    [Fact]
    public void TheFreeLookRingsComeFromTheFollowOffsetForEachNewTarget()
    {
        var (free, zoom) = FreeLook();
        Frame();

        Assert.Equal([new FreeLookOrbit(1, MathF.Sqrt(35)), new FreeLookOrbit(2, 6), new FreeLookOrbit(3, MathF.Sqrt(35))], free.Orbits.ToArray());
        Assert.Equal(free.Orbits.ToArray(), zoom.BaseOrbits.ToArray());

        // The same token keeps the rings; another one sets them again.
        Target(Vector3.Zero, new CameraSettingsEcs { FollowOffset = new Vector3(0, 4, -8) });
        Frame();
        Assert.Equal(new FreeLookOrbit(2, 6), free.Orbits[1]);
        Target(Vector3.Zero, new CameraSettingsEcs { FollowOffset = new Vector3(0, 4, -8) }, _other);
        Frame();
        Assert.Equal(new FreeLookOrbit(4, 8), free.Orbits[1]);
    }

    [Fact]
    public void AFollowOffsetTooShortForTheRingsGivesRadiusZeroWithOneWarning()
    {
        using var log = new LogCapture();
        var (free, _) = FreeLook();
        // Sent before the first frame, because rings already set for a token are kept and the
        // short offset would then be ignored.
        Target(Vector3.Zero, new CameraSettingsEcs { FollowOffset = new Vector3(0, 2, -0.05f) });

        Frame(3);

        // Ring 0 lies 0.15 away from the offset's height of 2, more than the offset's length of
        // 0.05. The radius would be the root of 0.0025 - 0.0225, a negative number, so it becomes
        // 0.
        Assert.Equal(new FreeLookOrbit(2.15f, 0f), free.Orbits[0]);
        Assert.Equal(0f, free.Orbits[2].Radius);
        // Rings 0 and 2 collapse, which accounts for two warnings. Three frames were run, so they
        // are not repeated per frame.
        Assert.Equal(2, log.Count(LogLevel.Warning));
        Assert.All(log.Lines, l => Assert.Contains("car 3", l.Message));
    }

    /// <summary>
    /// At 60 frames per second the rise takes 12 frames, 20 / 12 degrees each, and the fall 6
    /// frames, 20 / 6 degrees each, so two frames into the fall 40 / 6 are gone. The short burn has
    /// four samples instead of five because its sixth frame is also its last.
    /// </summary>
    public static TheoryData<float, float[]> NitroTimelines() => new()
    {
        // Nitro for 1 s, then off: up over 0.2 s to +20, held, down over 0.1 s.
        { 1f, [60f + (20f / 12f), 70f, 80f, 80f - (40f / 6f), 60f] },
        // Nitro for 0.1 s: half-way up, then the fall starts from the fully widened value.
        { 0.1f, [60f + (20f / 12f), 70f, 80f - (40f / 6f), 60f] },
    };

    [Theory]
    [MemberData(nameof(NitroTimelines))]
    public void TheFieldOfViewWidensDuringNitroAndFallsAfterIt(float burn, float[] expected)
    {
        _scene.CreateObject("mirror").AddComponent<MirrorTarget>().Inject(_broker, _info);
        var camera = _scene.CreateObject("cam").AddComponent<VirtualCamera>();
        var fov = camera.SceneObject.AddComponent<NOS_FOV_Controller>();
        fov._virtualCamera = camera;
        Frame();

        // Frames: the first of the burn, its 6th (0.1 s), its last, the 2nd after it and the 12th after it.
        var seen = new List<float>();
        var burnFrames = (int)MathF.Round(burn * 60f);
        for (var i = 1; i <= burnFrames + 12; i++)
        {
            CarState(_car, nitro: i <= burnFrames);
            // The other car reports no nitro after the followed one in every frame; if its state
            // counted, the widening would be cancelled.
            CarState(_other, nitro: false);
            // The sample is taken after the events and before the frame. The first one already
            // contains one step of 20 / 12, so the event handler moves the field of view, not the
            // camera's frame.
            if (i == 1 || i == 6 || i == burnFrames || i == burnFrames + 2 || i == burnFrames + 12)
            {
                seen.Add(camera.FieldOfView);
            }

            Frame();
        }

        Assert.Equal(expected, seen, new Tolerance(0.01f));
    }

    /// <summary>
    /// The followed car must be CarTokenA of the impact; as CarTokenB it starts nothing. A null
    /// second token, an impact with no other car, still counts.
    /// </summary>
    [Fact]
    public void OnlyImpactsOfTheFollowedCarAsFirstCarShakeAndAPlayingShakeIsNotRestarted()
    {
        var shake = _scene.CreateObject("shake").AddComponent<ShakePlayer>();
        var controller = Shaker(shake);
        Target(Vector3.Zero, new CameraSettingsEcs(), velocity: new Vector3(0, 0, 30));

        Impact(_other, _car);
        Assert.False(shake.IsPlaying);

        Impact(_car, null);
        Assert.True(shake.IsPlaying);
        Assert.Equal(0.3f, shake.IntensityMultiplier, 5);
        Frame(5);

        // The car is now at rest, yet the multiplier remains 0.3: the impact that follows finds a
        // shake in progress and leaves it alone.
        Target(Vector3.Zero, new CameraSettingsEcs(), velocity: Vector3.Zero);
        Impact(_car, _other);
        Assert.Equal(0.3f, shake.IntensityMultiplier, 5);
        Frame(60);
        Assert.False(shake.IsPlaying);

        // Off and on again it still listens.
        controller.Enabled = false;
        Impact(_car, null);
        Assert.False(shake.IsPlaying);
        controller.Enabled = true;
        Impact(_car, null);
        Assert.True(shake.IsPlaying);
    }

    [Fact]
    public void TheMirrorPlaneFollowsTheFollowedCarsGroundAndASecondOneGoes()
    {
        // Another host's mirror target, live first, is that host's alone.
        using var elsewhere = new SceneManager(new FrameLoop()) { Work = BackgroundWork.Inline };
        var theirs = elsewhere.CreateScene("other race").CreateObject("mirror").AddComponent<MirrorTarget>();
        var mirror = _scene.CreateObject("mirror").AddComponent<MirrorTarget>();
        mirror.Inject(_broker, _info);
        var second = _scene.CreateObject("mirror 2");
        second.AddComponent<MirrorTarget>();
        // The second mirror target of the same scene manager is removed within one frame and the
        // first stays the registered one. The lookup goes by scene manager, so the one in the
        // other manager is not a rival.
        Frame();
        Assert.True(second.IsDestroyed);
        Assert.False(mirror.IsDestroyed);
        Assert.Same(mirror, MirrorTarget.Of(_scenes));
        Assert.Same(theirs, MirrorTarget.Of(elsewhere));

        CarState(_other, nitro: false, ground: new Vector3(9, 9, 9));
        CarState(_car, nitro: false, ground: new Vector3(1, 0, 2));

        // The plane sits 0.2 above the ground point of the followed car. The other car's point (9,
        // 9, 9), sent just before, must leave no trace.
        Assert.Equal(new Vector3(1, 0.2f, 2), mirror.SceneObject.Position);
        Assert.Equal(new Vector3(90, 1, 0), mirror.combinedRotation);
        var expected = Quaternion.CreateFromYawPitchRoll(float.DegreesToRadians(1), float.DegreesToRadians(90), 0);
        // A quaternion and its negative describe the same rotation, so the absolute value of the
        // dot product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, mirror.SceneObject.Rotation)) > 0.99999f);

        // Switching off and on must leave the component listening, which the new ground point
        // proves.
        mirror.Enabled = false;
        mirror.Enabled = true;
        CarState(_car, nitro: false, ground: new Vector3(5, 0, 5));
        Assert.Equal(new Vector3(5, 0.2f, 5), mirror.SceneObject.Position);
    }

    [Fact]
    public void TheCockpitEyeSlidesHalfwayToTheRearViewWithTheHeadTurnedHalfway()
    {
        var obj = _scene.CreateObject("cockpit");
        // Kept inactive until the private camera field is filled, so that the controller does not
        // wake up without it. After activation it is still disabled, and it is found enabled once
        // Setup has been called.
        obj.SetActive(false);
        var vc = obj.AddComponent<VirtualCamera>();
        vc.Aim = CameraAim.PointOfView;
        var cockpit = obj.AddComponent<FirstPersonCameraController>();
        typeof(FirstPersonCameraController).GetField("_vc", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(cockpit, vc);
        obj.SetActive(true);
        Assert.False(cockpit.Enabled);

        var info = new CarData.CockpitInfo
        {
            LimitsHor = new Vector2(-3f, 3f),
            LimitsVer = new Vector2(-0.5f, 0.5f),
            ZoomViewPosOffset = new Vector3(0, 0, 0.4f),
            Rear = new CarData.Rear { HorTransitionStart = 1f, HorTransitionEnd = 2f, ViewPosOffset = new Vector3(0.3f, 0, -1f) },
        };
        cockpit.Setup(new Vector3(-0.4f, 1.1f, 0.2f), info);
        vc.HorizontalAim.Value = float.RadiansToDegrees(1.5f);
        Frame();

        Assert.True(cockpit.Enabled);
        // The limits are given in radians and reach the camera's aim in degrees, hence the factor
        // 57.29578.
        Assert.Equal(-3f * 57.29578f, vc.HorizontalAim.MinValue, 3);
        Assert.Equal(0.5f * 57.29578f, vc.VerticalAim.MaxValue, 3);
        // An aim of 1.5 radians is halfway between the transition's start at 1 and end at 2, so
        // half the rear offset (0.3, 0, -1) is added to the eye: -0.4 + 0.15 = -0.25 and 0.2 - 0.5
        // = -0.3. The zoom offset plays no part.
        Assert.True(Vector3.Distance(new Vector3(-0.25f, 1.1f, -0.3f), vc.FollowOffset) < 1e-4f, vc.FollowOffset.ToString());
    }

    [Fact]
    public void VolumesFollowTheSpeedFactorOrASharedValue()
    {
        var speed = _scene.CreateObject("speed");
        var speedVolume = speed.AddComponent<PostProcessVolume>();
        speed.AddComponent<CarSpeedVolumeController>().Inject(_info);
        var shared = _scene.CreateObject("shared");
        var sharedVolume = shared.AddComponent<PostProcessVolume>();
        var controller = shared.AddComponent<VolumeController>();
        var value = new Veltrand.SO.Variable.FloatVariable { Value = 0.6f };
        _info.SpeedFactor = 0.35f;
        Frame();
        Assert.Equal(0.35f, speedVolume.Weight);
        // Without a shared variable the controller leaves full weight; once Factor is set, the
        // next frame copies its value.
        Assert.Equal(1f, sharedVolume.Weight);

        controller.Factor = value;
        Frame();
        Assert.Equal(0.6f, sharedVolume.Weight);
    }

    [Fact]
    public void FarLayersAreCulledAtTheirOwnDistancesFromTheCamera()
    {
        var obj = _scene.CreateObject("cam");
        obj.SetActive(false);
        var camera = obj.AddComponent<Camera>();
        var far = obj.AddComponent<CameraFarDistance>();
        var distances = new float[32];
        distances[5] = 80f;
        typeof(CameraFarDistance).GetField("distances", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(far, distances);
        obj.SetActive(true);

        Assert.True(camera.SphericalLayerCulling);
        Assert.Equal(80f, camera.LayerCullDistances[5]);
        // The distance is measured as a sphere around the camera at the origin: (60, 0, 60) is
        // about 84.9 away, beyond 80, although neither axis exceeds it. Layer 4 keeps a distance
        // of 0, which sets no limit, so a point about 849 away is not culled.
        Assert.True(camera.IsCulled(5, new Vector3(60, 0, 60)));
        Assert.False(camera.IsCulled(4, new Vector3(600, 0, 600)));
    }

    /// <summary>
    /// No frame is run: adding the component is enough to log the error and disable it. The log
    /// capture must therefore exist first.
    /// </summary>
    [Fact]
    public void TheInputBlendWithoutACameraSaysSoAndTurnsItselfOff()
    {
        using var log = new LogCapture();
        var blender = _scene.CreateObject("blend").AddComponent<MixingCameraBlender>();
        Assert.False(blender.Enabled);
        Assert.True(log.Contains(LogLevel.Error, "camera not set"));
    }

    /// <summary>
    /// Returns before a frame has run, so the rings are not set yet and the caller can still send
    /// another target.
    /// </summary>
    private (FreeLookCamera Free, FreeLookZoom Zoom) FreeLook()
    {
        var obj = _scene.CreateObject("free");
        var free = obj.AddComponent<FreeLookCamera>();
        var zoom = obj.AddComponent<FreeLookZoom>();
        obj.AddComponent<SetupFreeLookRaceCamera>().Inject(_info);
        return (free, zoom);
    }

    private CameraShakeController Shaker(ShakePlayer shake)
    {
        var obj = _scene.CreateObject("shaker");
        // Inactive while the shake player and the event sources are supplied, so that the
        // controller has both when activation enables it.
        obj.SetActive(false);
        var controller = obj.AddComponent<CameraShakeController>();
        typeof(CameraShakeController).GetField("shake", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(controller, shake);
        controller.Inject(_broker, _info);
        obj.SetActive(true);
        return controller;
    }

    /// <summary>
    /// Without a token the event is about the fixture's own car, the same object each time, which
    /// the ring test relies on for "same target".
    /// </summary>
    private void Target(Vector3 position, CameraSettingsEcs settings, EntityToken? token = null, Vector3 velocity = default)
    {
        var e = Bus.Acquire<CameraTargetInfoGameEvent>();
        e.TargetToken = token ?? _car;
        e.CameraSettings = settings;
        e.MaxSpeed = 40f;
        e.BasePosition = position;
        e.Velocity = velocity;
        e.BaseRotation = Quaternion.Identity;
        Bus.SendEvent(e);
    }

    /// <summary>
    /// The car is also passed to SendEvent as a second argument, unlike in the other two helpers,
    /// so the event is addressed to that car's token.
    /// </summary>
    private void CarState(EntityToken car, bool nitro, Vector3 ground = default)
    {
        var e = Bus.Acquire<RaceCarStateGameEvent>();
        e.CarToken = car;
        e.Nitro = new RaceCarStateGameEvent.NitroInfo { Activated = nitro };
        e.GroundPoint = ground;
        e.GroundNormal = MathUtils.NormVec3.Normalized(Vector3.UnitY);
        Bus.SendEvent(e, car);
    }

    private void Impact(EntityToken a, EntityToken? b)
    {
        var e = Bus.Acquire<CarImpactGameEvent>();
        e.CarTokenA = a;
        e.CarTokenB = b;
        Bus.SendEvent(e);
    }

    private void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            _loop.RunFrame(1.0 / 60);
        }
    }

    /// <summary>
    /// Lets a whole list be compared within a tolerance. The hash is constant because two values
    /// that count as equal must have equal hashes, and nearby floats would otherwise differ.
    /// </summary>
    private sealed class Tolerance(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        public int GetHashCode(float obj) => 0;
    }
}
