using System.Globalization;
using System.Numerics;
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Core.Systems.CarMechanics;
using Veltrand.Ecs.Core.Systems.Debugging;
using Veltrand.Engine.Application;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Experimental;
using Veltrand.Experimental.ReflectionBaker;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.EcsComponents;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.MonoAuthoring;
using Veltrand.GamePlay.Services;
using Veltrand.GamePlay.States;

namespace Veltrand.Ecs.Roads;

/// <summary>
/// "--scene race-visuals": starter cars in different skins on a race's track, all driven by the showcase
/// <see cref="ScriptedTimeline"/> through the scripted driver (pedals, steering, handbrake, nitro; the mechanics do the
/// rest), in the race's mood: the races manager holds the race, so lights and rain parts follow it. The entities are
/// drawn as they are (<see cref="EntityWorldView"/>): bodies in their skins, rolling and steering wheels, stop lights,
/// nitro parts and flames. A plain camera follows the first car; an overlay shows the speed, rpm and minimap events.
/// The scene's weather controller, reflection controller and realtime reflection (when it has them) get the race's
/// services, so the race's mood lights the scene, and the mood's baked reflection atlases load with the track.
/// </summary>
public sealed class RaceVisualsScene : Component
{
    // The overlay's text is rebuilt this often, not every frame.
    private const int OverlayFrames = 6;

    private readonly List<Entity> _cars = [];
    private SingletonPreload _preload = null!;
    private RaceWorld? _race;
    private EntityQuery _spawnPoints = null!;
    private EntityQuery _builderSettings = null!;
    private EntityQuery _dataBases = null!;
    private EntityQuery _built = null!;
    private TextElement? _overlay;
    private ISubscription[] _subscriptions = [];
    private EntityWorldView? _view;
    private bool _spawned;
    private int _frames;
    private float _speed;
    private float _rpm;
    private float _zoom;
    private int _rivals;

    /// <summary>Id of the RaceData asset (32 hexadecimal digits): its track and its mood.</summary>
    [SerializeField]
    public string Race { get; set; } = "";

    /// <summary>How many cars race, on the track's first spawn points.</summary>
    [SerializeField]
    public int Cars { get; set; } = 2;

    /// <summary>Names of the CarSkinData assets the cars wear, in turn.</summary>
    [SerializeField]
    public string Skins { get; set; } = "skin_red,skin_yellow";

    /// <summary>The scene's race world, once the design data is in; null before and after.</summary>
    public World? World => _race?.World;

    /// <summary>The race container (its event bus carries the presentation's events).</summary>
    public RaceWorld? RaceWorld => _race;

    /// <summary>The cars once built, the followed one first.</summary>
    public IReadOnlyList<Entity> DrivenCars => _cars;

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
        if (!_spawned && _spawnPoints.CalculateEntityCount() > 0 && !_builderSettings.IsEmpty && !_dataBases.IsEmpty)
        {
            Spawn(manager);
        }

        if (_cars.Count == 0 && _spawned && _built.CalculateEntityCount() >= Math.Min(Cars, 1))
        {
            StartDriving(manager);
        }

        if (_cars.Count > 0 && manager.Exists(_cars[0]))
        {
            Follow(manager.GetComponent<LocalToWorld>(_cars[0]));
            if (_frames++ % OverlayFrames == 0)
            {
                _overlay!.Text = string.Create(CultureInfo.InvariantCulture, $"speed {_speed * 3.6f:0} km/h  {_rpm:0} rpm\nminimap: {_rivals} rivals, zoom {_zoom:0.0}");
            }
        }
    }

    protected override void OnDestroy()
    {
        foreach (var subscription in _subscriptions)
        {
            subscription.Dispose();
        }

        if (_view is not null)
        {
            _view.World = null;
        }

        _race?.Dispose();
        _race = null;
    }

    private void BuildWorld()
    {
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory) ?? Path.Combine(AppContext.BaseDirectory, "content");
        var store = DesignDataStore.Create(Path.Combine(content, "data"));
        store.Work = SceneObject.Manager.Work;
        if (store.Load<RaceData>(Race) is not { } race || race.Track.Asset is not { } track)
        {
            throw new InvalidOperationException($"[racevisuals] {Name}: no RaceData asset '{Race}' with a track");
        }

        _race = RaceWorldBuilder.Build(RaceWorldOptions.FromContentFolder(content, store) with
        {
            Name = $"race visuals on '{track.Title}'",
            Simulation = SimulationSettings.FromDataBase(),
            Work = SceneObject.Manager.Work,
            ExtraSystems = [new ScriptedCarDriverSystem(), new ScriptedTimelineSystem()],
            Bindings = LoneRaceServices.Bind,
        });
        _race.MakeDefault();
        var races = _race.Container.Resolve<RacesManager>();
        races.StartLoadingRace(race);
        RaceSceneLighting.Inject(SceneObject.Manager, races, _race.Broker);
        var manager = _race.World.EntityManager;
        manager.AddComponent(manager.CreateEntity(), new TrackDataEcs { Track = track, BlocksSubScenesGuids = RacesManager.RaceBlocks(track, race, IReflectionController.Instance) });
        var preview = SceneObject.CreateChild("track").AddComponent<TrackPreview>();
        preview.DrawRacingLine = false;
        preview.StartView = true;
        _view = SceneObject.CreateChild("cars").AddComponent<EntityWorldView>();
        _view.World = _race.World;
        _spawnPoints = manager.Query().WithAll<SpawnPointEcs, LocalToWorld>().Build();
        _builderSettings = manager.Query().WithAll<CarBuilderSettingsEcs>().Build();
        _dataBases = manager.Query().WithAll<DataBaseEcs>().Build();
        _built = manager.Query().WithAll<CarEcs, EntityToken, WheelUnitRefItemEcs>().Build();
        _overlay = SceneObject.CreateChild("overlay").AddComponent<TextElement>();
        _overlay.FontSize = 22;
        _overlay.ScreenPosition = new Vector2(0.02f, 0.1f);
        _overlay.Color = Color.White;
        var listener = (IGameEventListener)_race.Broker;
        _subscriptions =
        [
            listener.Subscribe<CurrentSpeedGameEvent>(e => (_speed, _rpm) = (e.Speed, e.EngineRpm)),
            listener.Subscribe<MinimapStateGameEvent>(e => (_rivals, _zoom) = (e.EnemiesPositions.Length, e.Zoom)),
        ];
    }

    private void Spawn(EntityManager manager)
    {
        _spawned = true;
        var cars = DataBase.GetAllData<CarData>().OrderBy(c => c.Name, StringComparer.Ordinal).ToList();
        var skins = Skins.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(name => DataBase.GetAllData<CarSkinData>().FirstOrDefault(s => s.Name == name)
                ?? throw new InvalidOperationException($"[racevisuals] {Name}: no CarSkinData asset named '{name}'"))
            .ToList();
        var points = _spawnPoints.ToEntityArray().Select(p => manager.GetComponent<LocalToWorld>(p)).OrderBy(p => p.Position.Z).ThenBy(p => p.Position.X).ToList();
        var count = Math.Min(Cars, points.Count);
        using var buffer = _race!.World.RentCommandBuffer();
        var listener = CarSpawning.CreateListener(buffer, count);
        for (var i = 0; i < count; i++)
        {
            var record = RovakDesc.CreateInstance(new CarInstanceTemplate { Car = cars[i % cars.Count] });
            if (skins.Count > 0)
            {
                record.SkinId = skins[i % skins.Count];
            }

            record.Init(default);
            var point = points[points.Count - 1 - i];
            CarSpawning.IssueCommand(buffer, listener, record, CarDesc.CreateCarDesc(record), point.Position + new Vector3(0f, 0.6f, 0f), point.Rotation, cameraFocus: i == 0);
        }

        buffer.Playback();
        Cars = count;
    }

    private void StartDriving(EntityManager manager)
    {
        _cars.AddRange(_built.ToEntityArray().OrderByDescending(manager.HasComponent<CameraFocusEcs>));
        foreach (var car in _cars)
        {
            // The timeline drives every car: no player's input, and no bot driver to fight it. The followed car is
            // the player's; the others race as its rivals (the minimap's), so they lose the player tag.
            manager.RemoveComponent<InputFocusTagEcs>(car);
            if (car != _cars[0])
            {
                manager.RemoveComponent<PlayerTagEcs>(car);
            }

            manager.AddComponent(car, new ScriptedControlsEcs());
            manager.AddComponent(car, new ScriptedTimelineEcs());
        }

        if (!manager.HasSingleton<RaceState.RaceGameStateTagEcs>())
        {
            manager.CreateSingleton<RaceState.RaceGameStateTagEcs>();
        }
    }

    private void Follow(LocalToWorld car)
    {
        if (SceneObject.Manager.FindComponent<Camera>() is not { } camera)
        {
            return;
        }

        var flat = car.Forward with { Y = 0f };
        if (flat.LengthSquared() < 1e-4f)
        {
            return;
        }

        // From behind and to the right, so both sides' parts and the car behind show.
        var forward = Vector3.Normalize(flat);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var eye = car.Position - (forward * 7f) + (right * 2.5f) + new Vector3(0f, 2.8f, 0f);
        var look = Vector3.Normalize(car.Position + (forward * 3f) - eye);
        camera.SceneObject.SetPositionAndRotation(eye, Quaternion.CreateFromYawPitchRoll(MathF.Atan2(look.X, look.Z), MathF.Asin(-look.Y), 0f));
    }
}
