using System.Numerics;
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.CoreGamePlay.GameEvents;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Audio;
using Veltrand.Engine.Cameras;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.Services;
using Veltrand.GamePlay.States;
using Veltrand.Presentation.Audio;
using static Veltrand.Core.MathUtils;

namespace Veltrand.Presentation;

/// <summary>
/// The race's effects and sound alone, as "--scene race-effects" opens them: one starter car, scripted frame by frame
/// (1/60 s a frame whatever the real frame took), sends its state and impacts on a bus the way the race does to the
/// effects template it instantiates: idle for a second, a launch with spinning rear wheels (smoke), a drift (skid
/// marks, squeal) into the wall (sparks, crash), then the game pauses and the race sound fades away. The camera
/// follows and listens. Heard and seen only; nothing is simulated.
/// </summary>
public sealed class RaceEffectsShowcase : Component
{
    /// <summary>Frames of the script: idle until <see cref="LaunchFrame"/>, drift from <see cref="DriftFrame"/>, the wall at <see cref="HitFrame"/>, the pause at <see cref="PauseFrame"/>.</summary>
    public const int LaunchFrame = 60;
    public const int DriftFrame = 150;
    public const int HitFrame = 240;
    public const int PauseFrame = 300;

    private static readonly Vector3[] WheelOffsets = [new(-0.8f, 0f, 1.3f), new(0.8f, 0f, 1.3f), new(-0.8f, 0f, -1.3f), new(0.8f, 0f, -1.3f)];

    private readonly EntityToken _token = new() { Entity = 0 };
    private readonly GameEventBroker _bus = new();
    private SingletonPreload _preload = null!;
    private DiContainer? _container;
    private RovakDesc? _car;
    private SceneObject? _body;
    private IDisposable? _pause;
    private Vector3 _position;
    private Vector3 _velocity;
    private float _gearFactor;
    private int _frame;

    /// <summary>Name of the CarData asset of the car.</summary>
    [SerializeField]
    public string Car { get; set; } = "car_kestrel";

    /// <summary>The template with the race's sound and effect components.</summary>
    [SerializeField]
    public SceneTemplate? Effects { get; set; }

    /// <summary>Script frames run so far.</summary>
    public int Frame => _frame;

    /// <summary>Where the script puts the car's centre at <paramref name="frame"/> (the tests find the effects by it).</summary>
    public static Vector3 CarPositionAt(int frame)
    {
        var position = Vector3.Zero;
        for (var f = 1; f <= frame; f++)
        {
            position += VelocityAt(f) / 60f;
        }

        return position;
    }

    public static Vector3 VelocityAt(int frame) => frame switch
    {
        < LaunchFrame => Vector3.Zero,
        < DriftFrame => new Vector3(0f, 0f, 14f * (frame - LaunchFrame) / (DriftFrame - LaunchFrame)),
        < HitFrame => new Vector3(3f, 0f, 14f),
        < PauseFrame => new Vector3(0f, 0f, 5f),
        _ => Vector3.Zero,
    };

    protected override void Awake() => _preload = new SingletonPreload();

    protected override void Update()
    {
        if (!_preload.IsDone)
        {
            return;
        }

        if (_container is null)
        {
            SetUp();
        }

        _frame++;
        Drive();
        Follow();
        if (_frame == PauseFrame)
        {
            _pause = _container!.Resolve<GamePauseService>().Pause();
        }
    }

    protected override void OnDestroy()
    {
        _pause?.Dispose();
        _container?.Dispose();
    }

    private void SetUp()
    {
        var audio = SceneObject.Manager.Audio;
        var loop = SceneObject.Manager.Loop;
        _container = DiContainer.Build([], b =>
        {
            b.BindInstance(_bus).As<IGameEventSender>().As<IGameEventListener>().As<IGameEventPool>();
            b.BindInstance(new SoundSubSystem(audio, loop)).As<ISoundSubSystem>();
            b.BindSelf<GameSoundService>();
            b.BindSelf<GamePauseService>();
        });

        // The sound gate as the game sets it: sound on, the countdown begun.
        var sound = _container.Resolve<GameSoundService>();
        sound.MusicOn = true;
        sound.SoundOn = true;
        IGameEventSender sender = _bus;
        sender.SendEvent<GameStateActivatedGameEvent>(e => e.NewGameState = new CountDownState());

        if (Effects != null)
        {
            _container.InstantiateTemplate(SceneObject.Manager, Effects, SceneObject);
        }

        var model = DataBase.GetAllData<CarData>().FirstOrDefault(c => c.Name == Car)
            ?? throw new InvalidOperationException($"[effects] {Name}: no CarData asset named '{Car}'");
        _car = new RovakDesc { CarId = model, Name = model.Name };
        _body = SceneObject.CreateChild("car");
        var renderer = _body.AddComponent<MeshRenderer>();
        renderer.Mesh = Meshes.Box(new Vector3(1.8f, 1.1f, 4.2f));
        renderer.Color = new Color(0.75f, 0.12f, 0.1f);
    }

    private void Drive()
    {
        var launching = _frame is >= LaunchFrame and < DriftFrame;
        var drifting = _frame is >= DriftFrame and < HitFrame;
        _velocity = VelocityAt(_frame);
        _position += _velocity / 60f;
        var accel = _frame is >= LaunchFrame and < HitFrame ? 1f : 0f;
        var targetGear = launching ? MathF.Min(1f, (_frame - LaunchFrame) / 30f) : drifting ? 0.8f : _frame < PauseFrame && _frame >= HitFrame ? 0.3f : 0f;
        _gearFactor = targetGear;
        var yaw = drifting ? 0.35f : 0f;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        _body!.SetPositionAndRotation(_position + new Vector3(0f, 0.55f, 0f), rotation);
        if (_frame >= PauseFrame)
        {
            // Paused: the simulation sends nothing.
            return;
        }

        IGameEventSender sender = _bus;
        var e = sender.Acquire<RaceCarStateGameEvent>();
        e.CarToken = _token;
        e.Car = _car;
        e.IsPlayer = true;
        e.Transform = new Ecs.RigidTransform(_position, rotation);
        e.GroundPoint = _position;
        e.GroundNormal = NormVec3.CreateFromNorm(Vector3.UnitY);
        e.RoadDir = NormVec3.CreateFromNorm(Vector3.UnitZ);
        e.AccelerationPedal = accel;
        e.Velocity = _velocity;
        e.GearFactor = _gearFactor;
        e.Gear = 1;
        for (var w = 0; w < WheelOffsets.Length; w++)
        {
            e.Wheels.Add(new RaceCarStateGameEvent.WheelState
            {
                AttachPosition = WheelOffsets[w],
                Contact = _position + Vector3.Transform(WheelOffsets[w], rotation),
                WorldForward = Vector3.Transform(Vector3.UnitZ, rotation),
                ForwardSlipSpeed = launching && w >= 2 && _frame < DriftFrame - 20 ? 6f : 0f,
                SideSpeed = drifting ? 4f : 0f,
            });
        }

        sender.SendEvent(e, _token);
        if (_frame == HitFrame)
        {
            sender.SendEvent<CarImpactGameEvent>(hit =>
            {
                hit.CarTokenA = _token;
                hit.Position = _position + new Vector3(0.95f, 0.45f, -0.8f);
                hit.Normal = Vector3.Normalize(new Vector3(-0.3f, 0.8f, -0.5f));
                hit.EstimatedImpulse = 5000f;
            });
        }
    }

    private void Follow()
    {
        if (SceneObject.Manager.FindComponent<Camera>() is not { } camera)
        {
            return;
        }

        var eye = _position + new Vector3(2.5f, 5f, -10f);
        camera.SceneObject.SetPositionAndRotation(eye, CameraMath.LookRotation(_position + new Vector3(0f, 0f, 5f) - eye, Vector3.UnitY));
    }
}
