using System.Globalization;
using System.Numerics;
using Veltrand.Core.Data;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Core.Systems.CarMechanics;
using Veltrand.Engine.Application;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.EcsComponents;
using Veltrand.GamePlay.MonoAuthoring;
using Veltrand.GamePlay.States;

namespace Veltrand.Ecs.Roads;

/// <summary>
/// One starter car driven on a track, as "--scene car-test/canyon" opens it: a race world of its own (the default
/// world, so the <see cref="TrackPreview"/> it adds draws that world's track) loads the track, spawns the car on the
/// player's spawn point and, in the race state, the scripted driver holds the accelerator down, asks for nitro on
/// the start straight and follows the road, braking before the first hairpin and holding its steering into it so
/// that the drift assist takes the car through it; with <see cref="PlayerDrives"/> the player drives it instead,
/// through the host's input devices ("--scene car-test/drive"). The car is drawn as <see cref="CarPartsView"/> draws it, the camera follows it, and an
/// overlay shows gear, gear factor, engine speed, forward speed, nitro charge, drifting and the two speed multipliers.
/// </summary>
public sealed class CarDriveScene : Component
{
    // The overlay's text is rebuilt this often, not every frame.
    private const int OverlayFrames = 6;

    // Metres: the turns the scripted drive takes as a hairpin are at least this tight.
    private const float MaxHairpinRadius = 30f;

    private readonly CarPartsView _view = new();
    private SingletonPreload _preload = null!;
    private RaceWorld? _race;
    private EntityQuery _playerSpawns = null!;
    private EntityQuery _builderSettings = null!;
    private EntityQuery _dataBases = null!;
    private EntityQuery _cars = null!;
    private TextElement? _overlay;
    private bool _spawned;
    private int _frames;

    /// <summary>Id of the TrackData asset (32 hexadecimal digits).</summary>
    [SerializeField]
    public string Track { get; set; } = "";

    /// <summary>Name of the CarData asset of the car to drive.</summary>
    [SerializeField]
    public string Car { get; set; } = "car_kestrel";

    /// <summary>Seconds after the start at which the driver asks for nitro.</summary>
    [SerializeField]
    public float NitroAt { get; set; } = 4f;

    /// <summary>Metres ahead along the road that the scripted steering aims at.</summary>
    [SerializeField]
    public float RoadLookAhead { get; set; } = 12f;

    /// <summary>Scripted steering demand per radian off the aim.</summary>
    [SerializeField]
    public float RoadSteeringGain { get; set; } = 2.5f;

    /// <summary>Least steering into the first hairpin, held through it: enough for the drift assist to take over.</summary>
    [SerializeField]
    public float HairpinSteering { get; set; } = 0.5f;

    /// <summary>Accelerator through the first hairpin: the pedal also sets how hard the drift assist turns the car.</summary>
    [SerializeField]
    public float HairpinThrottle { get; set; } = 0.3f;

    /// <summary>Metres before the first hairpin at which the scripted driver brakes.</summary>
    [SerializeField]
    public float HairpinBraking { get; set; } = 60f;

    /// <summary>The player's input drives the car (keys, pad, on-screen controls), not the scripted driver.</summary>
    [SerializeField]
    public bool PlayerDrives { get; set; }

    /// <summary>Where the car is drawn; the host's lines unless a test gives its own.</summary>
    public DebugLines Lines
    {
        get => _view.Lines;
        set => _view.Lines = value;
    }

    /// <summary>The scene's race world, once the design data is in; null before and after.</summary>
    public World? World => _race?.World;

    /// <summary>What draws the track, once the world is made.</summary>
    public TrackPreview? Preview { get; private set; }

    /// <summary>The first hairpin the scripted drive takes, once the car drives; null on a track without one.</summary>
    public RoadTurn? Hairpin { get; private set; }

    /// <summary>The driven car once it is built; the null entity before.</summary>
    public Entity DrivenCar { get; private set; }

    /// <summary>The overlay's current text.</summary>
    public string OverlayText => _overlay?.Text ?? string.Empty;

    protected override void Awake() => _preload = new SingletonPreload();

    protected override void Update()
    {
        if (!_preload.IsDone)
        {
            return;
        }

        if (_race is null)
        {
            BuildWorld();
        }

        _race!.Frame(Time.DeltaTime);
        var manager = _race.World.EntityManager;
        if (!_spawned && !_playerSpawns.IsEmpty && !_builderSettings.IsEmpty && !_dataBases.IsEmpty)
        {
            Spawn(manager);
        }

        if (DrivenCar.IsNull && _spawned && !_cars.IsEmpty)
        {
            StartDriving(manager, _cars.GetSingletonEntity());
        }

        _view.Draw(manager, _cars, SceneObject);
        if (!DrivenCar.IsNull && manager.Exists(DrivenCar))
        {
            Follow(SceneObject.Manager, manager.GetComponent<LocalToWorld>(DrivenCar));
            if (_frames++ % OverlayFrames == 0)
            {
                _overlay!.Text = Describe(manager, DrivenCar);
            }
        }
    }

    protected override void OnDestroy()
    {
        _race?.Dispose();
        _race = null;
    }

    /// <summary>The overlay's lines for <paramref name="car"/>.</summary>
    public static string Describe(EntityManager manager, Entity car)
    {
        var gear = manager.GetComponent<GearInfoEcs>(car);
        var speed = manager.GetComponent<CarDynamicStatsEcs>(car).ForwardLineVelocity;
        var charge = manager.HasComponent<NitroRemainingDurationEcs>(car) ? manager.GetComponent<NitroRemainingDurationEcs>(car).Value.TotalSeconds : 0;
        var burning = manager.HasComponent<NitroActivatedTagEcs>(car) ? "  burning" : string.Empty;
        var drifting = manager.HasComponent<DriftingTagEcs>(car) ? "  drifting" : string.Empty;
        return string.Create(
            CultureInfo.InvariantCulture,
            $"gear {gear.Gear}  factor {gear.GearFactor:0.00}  {gear.EngineRpm:0} rpm\n" +
            $"speed {speed * 3.6f:0} km/h ({speed:0.0} m/s)\n" +
            $"nitro {charge:0.00} s{burning}{drifting}\n" +
            $"max speed x{manager.GetComponent<MaxSpeedMultEcs>(car).Value:0.00}  time to max x{manager.GetComponent<TimeToMaxSpeedMultEcs>(car).Value:0.00}");
    }

    private void BuildWorld()
    {
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory) ?? Path.Combine(AppContext.BaseDirectory, "content");
        var store = DesignDataStore.Create(Path.Combine(content, "data"));
        store.Work = SceneObject.Manager.Work;
        if (store.Load<TrackData>(Track) is not { } track)
        {
            throw new InvalidOperationException($"[cartest] {Name}: no TrackData asset '{Track}'");
        }

        _race = RaceWorldBuilder.Build(RaceWorldOptions.FromContentFolder(content, store) with
        {
            Name = $"car drive on '{track.Title}'",
            Simulation = SimulationSettings.FromDataBase(),
            Work = SceneObject.Manager.Work,
            Input = SceneObject.Manager.InputDevices,
            ExtraSystems = [new ScriptedCarDriverSystem()],
        });
        _race.MakeDefault();
        var manager = _race.World.EntityManager;
        manager.AddComponent(manager.CreateEntity(), new TrackDataEcs { Track = track });
        Preview = SceneObject.CreateChild("track").AddComponent<TrackPreview>();
        Preview.DrawRacingLine = false;

        // From behind the grid, as the chase camera will be: the overview's far-up camera clips the near road.
        Preview.StartView = true;
        _playerSpawns = manager.Query().WithAll<SpawnPointEcs, PlayerTagEcs, LocalToWorld>().Build();
        _builderSettings = manager.Query().WithAll<CarBuilderSettingsEcs>().Build();
        _dataBases = manager.Query().WithAll<DataBaseEcs>().Build();
        _cars = manager.Query().WithAll<CarEcs, PhysicsCollider, LocalToWorld, WheelUnitRefItemEcs>().Build();
        _overlay = SceneObject.CreateChild("overlay").AddComponent<TextElement>();
        _overlay.FontSize = 22;
        _overlay.ScreenPosition = new Vector2(0.02f, 0.1f);
        _overlay.Color = Color.White;
    }

    private void Spawn(EntityManager manager)
    {
        _spawned = true;
        var model = DataBase.GetAllData<CarData>().FirstOrDefault(c => c.Name == Car)
            ?? throw new InvalidOperationException($"[cartest] {Name}: no CarData asset named '{Car}'");
        var record = RovakDesc.CreateInstance(new CarInstanceTemplate { Car = model });
        record.Init(default);
        var spawn = manager.GetComponent<LocalToWorld>(_playerSpawns.GetSingletonEntity());
        using var buffer = _race!.World.RentCommandBuffer();
        var listener = CarSpawning.CreateListener(buffer, 1);
        CarSpawning.IssueCommand(buffer, listener, record, CarDesc.CreateCarDesc(record), spawn.Position + new Vector3(0f, 0.6f, 0f), spawn.Rotation, cameraFocus: true);
        buffer.Playback();
    }

    private void StartDriving(EntityManager manager, Entity car)
    {
        DrivenCar = car;

        // One controller only: the player's (it keeps the input focus it was built with) or the scripted driver.
        // The race state lets the controller and the engine drive.
        if (!PlayerDrives)
        {
            manager.RemoveComponent<InputFocusTagEcs>(car);
            manager.AddComponent(car, new ScriptedControlsEcs { Accel = 1f, NitroAt = NitroAt, RoadLookAhead = RoadLookAhead, RoadSteeringGain = RoadSteeringGain });
            KeyHairpin(manager, car);
        }

        if (!manager.HasSingleton<RaceState.RaceGameStateTagEcs>())
        {
            manager.CreateSingleton<RaceState.RaceGameStateTagEcs>();
        }
    }

    /// <summary>Brakes before the first turn tighter than 30 m and holds the steering into it until it ends.</summary>
    private void KeyHairpin(EntityManager manager, Entity car)
    {
        var keys = manager.AddBuffer<ScriptedRoadKeyEcs>(car);
        keys.Add(new ScriptedRoadKeyEcs { From = float.NegativeInfinity, Accel = 1f });
        if (manager.TryGetSingleton<RoadEcs>(out var road)
            && RoadTurn.FindFirst(road.RoadBlob.Value, 1f / MaxHairpinRadius) is { } hairpin)
        {
            Hairpin = hairpin;
            keys.Add(new ScriptedRoadKeyEcs { From = hairpin.From - HairpinBraking, Brake = 1f });
            keys.Add(new ScriptedRoadKeyEcs { From = hairpin.From, Accel = HairpinThrottle, LeastSteering = hairpin.TurnDir * HairpinSteering });
            keys.Add(new ScriptedRoadKeyEcs { From = hairpin.To, Accel = 1f });
        }
    }

    /// <summary>Puts the scene's camera behind and above <paramref name="car"/>, looking ahead of it, as a chase camera.</summary>
    internal static void Follow(SceneManager scene, LocalToWorld car)
    {
        if (scene.FindComponent<Camera>() is not { } camera)
        {
            return;
        }

        var flat = car.Forward with { Y = 0f };
        if (flat.LengthSquared() < 1e-4f)
        {
            // A car on its nose or tail has no heading to follow; the camera waits where it is.
            return;
        }

        var forward = Vector3.Normalize(flat);
        var eye = car.Position - (forward * 9f) + new Vector3(0f, 3.5f, 0f);
        var look = Vector3.Normalize(car.Position + (forward * 6f) - eye);
        camera.SceneObject.SetPositionAndRotation(eye, Quaternion.CreateFromYawPitchRoll(MathF.Atan2(look.X, look.Z), MathF.Asin(-look.Y), 0f));
    }
}
