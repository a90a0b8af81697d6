using System.Numerics;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Cameras;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay;
using Veltrand.GamePlay.EcsComponents;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.Game.Tests.GamePlay;

/// <summary>
/// The race camera on its own: a scene with the driver, its follow and look-at points, the scene camera with its
/// brain, and in-memory rig templates ("rigs/Chase": a mixing root with a near and a far camera); the camera target
/// is reported on the bus before each frame, as the late simulation group does. Frames of 1/60 s.
/// </summary>
public sealed class RaceCameraRig : IDisposable
{
    public const string ChaseRig = """
        { "objects": [ { "name": "Chase", "components": [ { "type": "RaceCamera3" }, { "type": "MixingCamera" } ],
            "children": [
              { "name": "Near", "components": [ { "type": "VirtualCamera", "fields": { "FieldOfView": 55 } } ] },
              { "name": "Far", "components": [ { "type": "VirtualCamera", "fields": { "FieldOfView": 70, "FollowOffset": [0, 1, -3] } } ] } ] } ] }
        """;

    private readonly FrameLoop _loop = new();

    public RaceCameraRig(params (string Name, string Json)[] templates)
    {
        var library = new SceneLibrary(null);
        library.Add("rigs/Chase", ChaseRig);
        foreach (var (name, json) in templates)
        {
            library.Add(name, json);
        }

        Scenes = new SceneManager(_loop, library) { Work = BackgroundWork.Inline };
        var scene = Scenes.CreateScene("race");
        Info = new RaceCameraTargetInfo(Broker);
        Info.Initialize();
        var driverObject = scene.CreateObject("Race Camera");
        driverObject.SetActive(false);
        var followObject = driverObject.CreateChild("Follow");
        Follow = followObject.AddComponent<CameraTarget>();
        Follow.LookAt3 = driverObject.CreateChild("LookAt");
        Driver = driverObject.AddComponent<CarCamera>();
        SetField(Driver, "_follow", Follow);
        SetField(Driver, "defaultRaceCamera3Prefab", "rigs/Chase");
        Driver.Inject(Info, Broker);
        driverObject.SetActive(true);
        var cameraObject = scene.CreateObject("Main Camera");
        Camera = cameraObject.AddComponent<Camera>();
        Brain = cameraObject.AddComponent<CameraBrain>();
        Brain.BlendTime = 0f;
    }

    public GameEventBroker Broker { get; } = new();

    public SceneManager Scenes { get; }

    public RaceCameraTargetInfo Info { get; }

    public CarCamera Driver { get; }

    public CameraTarget Follow { get; }

    public Camera Camera { get; }

    public CameraBrain Brain { get; }

    public CameraSettingsEcs Settings { get; } = new() { FollowOffset = new Vector3(0, 2, -6), LookAtOffset = new Vector3(0, 1, 0) };

    public EntityToken Token { get; set; } = new() { Entity = 1 };

    public float MaxSpeed { get; set; } = 40f;

    /// <summary>Reports the car, then runs <paramref name="frames"/> frames, each moving the car on by its velocity.</summary>
    public void Drive(Vector3 velocity, int frames, Quaternion? rotation = null, Vector3? start = null)
    {
        _position = start ?? _position;
        for (var i = 0; i < frames; i++)
        {
            Report(velocity, rotation ?? Quaternion.Identity);
            _loop.RunFrame(1.0 / 60);
            _position += velocity / 60f;
        }
    }

    /// <summary>The car's last reported position.</summary>
    public Vector3 Position => _position;

    public void Dispose()
    {
        Info.Dispose();
        Scenes.Dispose();
    }

    private Vector3 _position;

    private void Report(Vector3 velocity, Quaternion rotation)
    {
        var sender = (IGameEventSender)Broker;
        var e = sender.Acquire<CameraTargetInfoGameEvent>();
        e.TargetToken = Token;
        e.CameraSettings = Settings;
        e.MaxSpeed = MaxSpeed;
        e.Velocity = velocity;
        e.BasePosition = _position;
        e.BaseRotation = rotation;
        sender.SendEvent(e);
    }

    private static void SetField(object target, string name, object value) =>
        target.GetType().GetField(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(target, value);
}
