using System.Globalization;
using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Application;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.States;

namespace Veltrand.Ecs.Roads;

/// <summary>
/// A whole race as "--scene race_canyon" (and one scene per starter track) opens it: the
/// <see cref="DeveloperRace"/> of the track, car and tournament named, the player's car driven through the host's
/// input (or, with <see cref="ScriptedPlayer"/>, by the scripted player's on-screen stick) against the bots drawn
/// from the tournament's racers, its track drawn by a <see cref="TrackPreview"/>, the cars as
/// <see cref="CarPartsView"/> draws them, a chase camera behind the camera-focus car, and an overlay with the
/// race's phase, the player's place, road position, speed and nitro. With a <see cref="RaceName"/> the scene's weather
/// and reflections take the race's mood.
/// </summary>
public sealed class RaceScene : Component
{
    /// <summary>Share of the way to the chase position the camera covers each frame.</summary>
    public const float CameraSmoothing = 0.15f;

    // The overlay's text is rebuilt this often, not every frame.
    private const int OverlayFrames = 6;
    private const float CameraBehind = 9f;
    private const float CameraAbove = 3.5f;
    private const float CameraLookAhead = 6f;

    private readonly CarPartsView _view = new();
    private SingletonPreload _preload = null!;
    private DeveloperRace? _race;
    private ScriptedPlayer? _player;
    private EntityQuery _cars = null!;
    private EntityQuery _players = null!;
    private EntityQuery _focus = null!;
    private TextElement? _overlay;
    private Vector3 _eye;
    private Vector3 _look;
    private bool _following;
    private int _frames;

    /// <summary>Name of the TrackData asset.</summary>
    [SerializeField]
    public string Track { get; set; } = "track_tutorial";

    /// <summary>Name of the RaceData asset raced: its track (in place of <see cref="Track"/>) and its mood; empty: the track alone.</summary>
    [SerializeField]
    public string RaceName { get; set; } = "";

    /// <summary>Name of the CarData asset of the player's car.</summary>
    [SerializeField]
    public string Car { get; set; } = "car_kestrel";

    /// <summary>Name of the TournamentData asset whose racers the bots are drawn from.</summary>
    [SerializeField]
    public string Tournament { get; set; } = "tournament_street_cup";

    /// <summary>The scripted player steers the player's car (headless runs); off, the host's input does.</summary>
    [SerializeField]
    public bool ScriptedPlayer { get; set; }

    /// <summary>The race's random seed; 0: from the clock.</summary>
    [SerializeField]
    public int Seed { get; set; }

    /// <summary>Where the cars are drawn; the host's lines unless a test gives its own.</summary>
    public DebugLines Lines
    {
        get => _view.Lines;
        set => _view.Lines = value;
    }

    /// <summary>The race, once the design data is in; null before and after.</summary>
    public DeveloperRace? Race => _race;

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
            Build();
        }

        var manager = _race!.World.EntityManager;
        _player?.Steer(manager);
        _race.Frame(Time.DeltaTime);
        _view.Draw(manager, _cars, SceneObject);
        if (!_focus.IsEmpty)
        {
            Follow(manager.GetComponent<LocalToWorld>(_focus.GetSingletonEntity()));
        }

        if (!_players.IsEmpty && _frames++ % OverlayFrames == 0)
        {
            _overlay!.Text = Describe(manager, _players.GetSingletonEntity(), _race.Session);
        }
    }

    protected override void OnDestroy()
    {
        _race?.Dispose();
        _race = null;
    }

    /// <summary>The overlay's lines: the race's phase and the player's place, then its road position, speed and nitro.</summary>
    public static string Describe(EntityManager manager, Entity player, RaceSession session)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(session);
        var phase = session.Phase.ToString().ToLowerInvariant();
        var returning = session.IsReturningToTrack ? "  back to the road" : string.Empty;
        if (!manager.HasComponent<RoadBoundEcs>(player))
        {
            return phase + returning;
        }

        var bound = manager.GetComponent<RoadBoundEcs>(player);
        var nitro = manager.HasComponent<NitroRemainingDurationEcs>(player) ? manager.GetComponent<NitroRemainingDurationEcs>(player).Value.TotalSeconds : 0;
        var (place, field) = Place(manager, player);
        return string.Create(
            CultureInfo.InvariantCulture,
            $"{phase}{returning}  place {place}/{field}\n{bound.PosOnRoad.Distance:0} m along the road  {bound.Speed * 3.6f:0} km/h  nitro {nitro:0.0} s");
    }

    /// <summary>The player's place in the road order (1 leads) and the size of the field; 1 of 1 before the race orders it.</summary>
    private static (int Place, int Field) Place(EntityManager manager, Entity player)
    {
        if (!manager.TryGetSingleton<SortedObjectsOnRoadEcs>(out var sorted) || sorted.SortedObjectEntities.Count == 0)
        {
            return (1, 1);
        }

        var order = sorted.SortedObjectEntities;
        var index = order.IndexOf(player);
        return (index < 0 ? order.Count : order.Count - index, order.Count);
    }

    private void Build()
    {
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory) ?? Path.Combine(AppContext.BaseDirectory, "content");
        _race = DeveloperRace.Create(new DeveloperRaceOptions
        {
            ContentFolder = content,
            Track = Track,
            Race = RaceName.Length == 0 ? null : RaceName,
            Car = Car,
            Tournament = Tournament.Length == 0 ? null : Tournament,
            Seed = Seed == 0 ? null : (uint)Seed,
            Work = SceneObject.Manager.Work,
            Input = SceneObject.Manager.InputDevices,
        });
        RaceSceneLighting.Inject(SceneObject.Manager, _race.Races, _race.Race.Broker);
        var manager = _race.World.EntityManager;
        _cars = manager.Query().WithAll<CarEcs, PhysicsCollider, LocalToWorld, WheelUnitRefItemEcs>().Build();
        _players = manager.Query().WithAll<CarEcs, PlayerTagEcs, LocalToWorld>().Build();
        _focus = manager.Query().WithAll<CarEcs, CameraFocusEcs, LocalToWorld>().Build();
        if (ScriptedPlayer)
        {
            _player = Roads.ScriptedPlayer.Create(SceneObject);
        }

        var preview = SceneObject.CreateChild("track").AddComponent<TrackPreview>();
        preview.DrawRacingLine = false;
        preview.StartView = true;
        _overlay = SceneObject.CreateChild("overlay").AddComponent<TextElement>();
        _overlay.FontSize = 22;
        _overlay.ScreenPosition = new Vector2(0.02f, 0.1f);
        _overlay.Color = Color.White;
    }

    // Behind and above the car, looking along its heading; each frame a fixed share of the way there.
    private void Follow(LocalToWorld car)
    {
        if (SceneObject.Manager.FindComponent<Camera>() is not { } camera)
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
        var eye = car.Position - (forward * CameraBehind) + new Vector3(0f, CameraAbove, 0f);
        var look = car.Position + (forward * CameraLookAhead);
        if (!_following)
        {
            (_eye, _look, _following) = (eye, look, true);
        }

        _eye += (eye - _eye) * CameraSmoothing;
        _look += (look - _look) * CameraSmoothing;
        var dir = _look - _eye;
        if (dir.LengthSquared() < 1e-6f)
        {
            return;
        }

        dir = Vector3.Normalize(dir);
        camera.SceneObject.SetPositionAndRotation(_eye, Quaternion.CreateFromYawPitchRoll(MathF.Atan2(dir.X, dir.Z), MathF.Asin(-dir.Y), 0f));
    }
}
