using System.Globalization;
using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems.Debugging;
using Veltrand.Engine.Application;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.States;

namespace Veltrand.Ecs.Roads;

/// <summary>
/// A whole race as "--scene race" opens it: the <see cref="DeveloperRace"/> of the track, car and tournament named
/// (the player's car driven through the host's input, the drawn bots by the stand-in bot driver), its track
/// drawn by a <see cref="TrackPreview"/>, the cars as <see cref="CarPartsView"/> draws them, the camera behind the
/// player's car, and an overlay with the race's phase, the player's place on the road and speed.
/// </summary>
public sealed class RaceScene : Component
{
    // The overlay's text is rebuilt this often, not every frame.
    private const int OverlayFrames = 6;

    private readonly CarPartsView _view = new();
    private SingletonPreload _preload = null!;
    private DeveloperRace? _race;
    private EntityQuery _cars = null!;
    private EntityQuery _players = null!;
    private TextElement? _overlay;
    private int _frames;

    /// <summary>Name of the TrackData asset.</summary>
    [SerializeField]
    public string Track { get; set; } = "track_tutorial";

    /// <summary>Name of the CarData asset of the player's car.</summary>
    [SerializeField]
    public string Car { get; set; } = "car_kestrel";

    /// <summary>Name of the TournamentData asset whose racers the bots are drawn from.</summary>
    [SerializeField]
    public string Tournament { get; set; } = "tournament_street_cup";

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

        _race!.Frame(Time.DeltaTime);
        var manager = _race.World.EntityManager;
        _view.Draw(manager, _cars, SceneObject);
        if (_players.IsEmpty)
        {
            return;
        }

        var player = _players.GetSingletonEntity();
        CarDriveScene.Follow(SceneObject.Manager, manager.GetComponent<LocalToWorld>(player));
        if (_frames++ % OverlayFrames == 0)
        {
            _overlay!.Text = Describe(manager, player, _race.Session);
        }
    }

    protected override void OnDestroy()
    {
        _race?.Dispose();
        _race = null;
    }

    /// <summary>The overlay's lines: the race's phase, then the player's road position and speed.</summary>
    public static string Describe(EntityManager manager, Entity player, RaceSession session)
    {
        var phase = session.Phase.ToString().ToLowerInvariant();
        var returning = session.IsReturningToTrack ? "  back to the road" : string.Empty;
        if (!manager.HasComponent<RoadBoundEcs>(player))
        {
            return phase + returning;
        }

        var bound = manager.GetComponent<RoadBoundEcs>(player);
        return string.Create(CultureInfo.InvariantCulture, $"{phase}{returning}\n{bound.PosOnRoad.Distance:0} m along the road  {bound.Speed * 3.6f:0} km/h");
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
            Work = SceneObject.Manager.Work,
            Input = SceneObject.Manager.InputDevices,
            ExtraSystems = [new RoadFollowingBotDriverSystem()],
        });
        var manager = _race.World.EntityManager;
        _cars = manager.Query().WithAll<CarEcs, PhysicsCollider, LocalToWorld, WheelUnitRefItemEcs>().Build();
        _players = manager.Query().WithAll<CarEcs, PlayerTagEcs, LocalToWorld>().Build();
        var preview = SceneObject.CreateChild("track").AddComponent<TrackPreview>();
        preview.DrawRacingLine = false;
        preview.StartView = true;
        _overlay = SceneObject.CreateChild("overlay").AddComponent<TextElement>();
        _overlay.FontSize = 22;
        _overlay.ScreenPosition = new Vector2(0.02f, 0.1f);
        _overlay.Color = Color.White;
    }
}
