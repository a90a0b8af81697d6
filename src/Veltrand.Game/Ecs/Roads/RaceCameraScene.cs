using System.Numerics;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.CoreGamePlay.GameEvents;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Core.Systems.Debugging;
using Veltrand.Engine.Application;
using Veltrand.Engine.Cameras;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.Services;
using Veltrand.GamePlay.States;
using Veltrand.Presentation.Audio;

namespace Veltrand.Ecs.Roads;

/// <summary>
/// "--scene race-camera": the six-car race of the tutorial track followed by the race camera rig. The camera focus
/// goes to the first bot once the cars exist (the bots drive the road by themselves), the scene's
/// <see cref="CarCamera"/> makes the bot's category rig under itself and the main camera's brain shows it: chase
/// cameras blended by speed, the nitro view (the bot burns its nitro at <see cref="NitroAt"/>), the shake at a wall
/// hit (a shove at <see cref="WallAt"/>) and the speed volume; the race's smoke, marks, sparks and sound come with
/// <see cref="Effects"/>, heard from the main camera.
/// </summary>
public sealed class RaceCameraScene : Component
{
    private const float ShoveSeconds = 1.5f;

    private readonly CarPartsView _view = new();
    private SingletonPreload _preload = null!;
    private DeveloperRace? _race;
    private RaceCameraTargetInfo? _info;
    private EntityQuery _cars = null!;
    private EntityQuery _bots = null!;
    private EntityQuery _focus = null!;
    private SceneObject? _injectedRig;
    private GameSoundService? _sound;
    private DiContainer? _effects;
    private RaceTimeService? _raceTime;
    private Subscriptions _subs;
    private bool _nitroAsked;
    private float _shoved = -1f;

    [SerializeField]
    public string Track { get; set; } = "track_tutorial";

    [SerializeField]
    public string Car { get; set; } = "car_kestrel";

    [SerializeField]
    public string Tournament { get; set; } = "tournament_street_cup";

    /// <summary>The race's sound and effect components, made on the race's bus once the race exists; none when not set.</summary>
    [SerializeField]
    public SceneTemplate? Effects { get; set; }

    /// <summary>
    /// The race's seed. A clock seed would draw another field onto the grid each run, so frame N of two runs (or
    /// of a window and a test) would show different races.
    /// </summary>
    [SerializeField]
    public uint Seed { get; set; } = 11;

    /// <summary>Seconds of race time at which the followed bot burns its nitro (the other bots keep theirs); 0: never.</summary>
    [SerializeField]
    public float NitroAt { get; set; }

    /// <summary>
    /// Seconds of race time at which the followed bot is shoved sideways toward the nearer wall, by
    /// <see cref="WallShove"/>, until it touches a wall or <see cref="ShoveSeconds"/> pass; 0: never. The bots keep
    /// off the walls by themselves, and the rig's shake wants a wall hit.
    /// </summary>
    [SerializeField]
    public float WallAt { get; set; }

    /// <summary>m/s² across the road; the tyres' grip takes most of it.</summary>
    [SerializeField]
    public float WallShove { get; set; } = 30f;

    /// <summary>The scene's race camera driver.</summary>
    [SerializeField]
    public CarCamera? Driver { get; set; }

    public DeveloperRace? Race => _race;

    /// <summary>The car the camera follows, once the focus has moved to it; the null entity before.</summary>
    public Entity Followed { get; private set; }

    protected override void Awake() => _preload = new SingletonPreload();

    protected override void Update()
    {
        if (!_preload.IsDone)
        {
            return;
        }

        if (_race is null)
        {
            Build();
        }

        _race!.Frame(Time.DeltaTime);
        var manager = _race.World.EntityManager;
        if (Followed.IsNull && !_bots.IsEmpty)
        {
            MoveFocus(manager);
        }

        if (!Followed.IsNull && manager.Exists(Followed) && _race.Session.Phase == RaceSessionPhase.Race)
        {
            Script(manager, (float)_raceTime!.Time.Seconds);
        }

        InjectNewRig();
        _view.Draw(manager, _cars, SceneObject);
    }

    protected override void OnDestroy()
    {
        _subs.Dispose();
        _effects?.Dispose();
        _sound?.Dispose();
        _info?.Dispose();
        _race?.Dispose();
        _race = null;
    }

    private void Build()
    {
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory) ?? Path.Combine(AppContext.BaseDirectory, "content");
        _race = DeveloperRace.Create(new DeveloperRaceOptions
        {
            ContentFolder = content,
            Track = Track,
            Car = Car,
            Tournament = Tournament.Length == 0 ? null : Tournament,
            Seed = Seed,
            Work = SceneObject.Manager.Work,
            Input = SceneObject.Manager.InputDevices,
        });
        var manager = _race.World.EntityManager;
        _cars = manager.Query().WithAll<CarEcs, PhysicsCollider, LocalToWorld, WheelUnitRefItemEcs>().Build();
        _bots = manager.Query().WithAll<CarEcs, CarBotEcs, LocalToWorld>().Build();
        _focus = manager.Query().WithAll<CameraFocusEcs>().Build();
        _raceTime = _race.Race.Container.Resolve<RaceTimeService>();
        _subs += ((IGameEventListener)_race.Race.Broker).Subscribe<CarImpactGameEvent>(OnImpact);
        _info = new RaceCameraTargetInfo(_race.Race.Broker);
        _info.Initialize();
        Driver?.Inject(_info, _race.Race.Broker);
        foreach (var mirror in SceneObject.Manager.Scenes[0].RootObjects)
        {
            mirror.GetComponent<MirrorTarget>()?.Inject(_race.Race.Broker, _info);
        }

        HearAndSee(_race.Race.Broker, _info);
        var preview = SceneObject.CreateChild("track").AddComponent<TrackPreview>();
        preview.DrawRacingLine = false;
        preview.StartView = true;
    }

    // The sound gate as the game sets it from the countdown on, and the effects on the race's own bus.
    private void HearAndSee(GameEventBroker broker, RaceCameraTargetInfo info)
    {
        _sound = new GameSoundService(new SoundSubSystem(SceneObject.Manager.Audio, SceneObject.Manager.Loop), broker);
        _sound.MusicOn = true;
        _sound.SoundOn = true;
        ((IGameEventSender)broker).SendEvent<GameStateActivatedGameEvent>(e => e.NewGameState = new CountDownState());
        if (Effects is null)
        {
            return;
        }

        _effects = DiContainer.Build([], b =>
        {
            b.BindInstance(broker).As<IGameEventSender>().As<IGameEventListener>().As<IGameEventPool>();
            b.BindInstance(info);
        });
        _effects.InstantiateTemplate(SceneObject.Manager, Effects, SceneObject);
    }

    // The followed car is the first bot in entity order, so every run follows the same one.
    private void MoveFocus(EntityManager manager)
    {
        var bot = Entity.Null;
        foreach (var entity in _bots)
        {
            bot = entity;
            break;
        }

        foreach (var entity in _focus.ToEntityArray())
        {
            manager.RemoveComponent<CameraFocusEcs>(entity);
        }

        manager.AddComponent<CameraFocusEcs>(bot);
        Followed = bot;
    }

    // The followed bot's nitro and wall hit, at their race times.
    private void Script(EntityManager manager, float now)
    {
        if (!_nitroAsked && NitroAt > 0f && now >= NitroAt)
        {
            _nitroAsked = true;
            manager.AddComponent<CmdNitroToggleEcs>(Followed);
        }

        if (WallAt <= 0f || now < WallAt || _shoved >= ShoveSeconds)
        {
            return;
        }

        _shoved = MathF.Max(_shoved, 0f) + Time.DeltaTime;
        var position = manager.GetComponent<LocalToWorld>(Followed).Position;
        var road = manager.GetSingleton<RoadEcs>().RoadBlob.Value;
        if (road.GetNearestPoint(position, out _) is not { } on)
        {
            return;
        }

        var frame = road.EvaluateFrameOnCurve(on.Distance);
        Vector3 right = frame.RightDir;
        var side = Vector3.Dot(position - frame.Position, right) >= 0f ? right : -right;
        manager.GetComponentRef<PhysicsVelocity>(Followed).Linear += side * (WallShove * Time.DeltaTime);
    }

    // A wall (no second car) touched by the followed car ends the shove.
    private void OnImpact(CarImpactGameEvent e)
    {
        if (e.CarTokenB is null && _shoved >= 0f && e.CarTokenA is EntityToken token && token.Entity == Followed.Index)
        {
            _shoved = ShoveSeconds;
        }
    }

    // Rig templates are made without the game container: their effects get the scene's services here.
    private void InjectNewRig()
    {
        if (Driver?.CurrentRig is not { } rig || rig == _injectedRig || _info is null)
        {
            return;
        }

        _injectedRig = rig;
        var shakes = new List<CameraShakeController>();
        rig.GetComponentsInChildren(shakes, includeInactive: true);
        foreach (var shake in shakes)
        {
            shake.Inject(_race!.Race.Broker, _info);
        }

        var volumes = new List<CarSpeedVolumeController>();
        SceneObject.Manager.FindComponents(volumes);
        foreach (var volume in volumes)
        {
            volume.Inject(_info);
        }
    }
}
