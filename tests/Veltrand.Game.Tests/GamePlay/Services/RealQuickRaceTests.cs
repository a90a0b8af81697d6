/*
 * Plays races from entry to result without a window, over the shipped content. The constructor
 * loads one session whose simulation reads the same input rig the tests steer, and the tests then
 * enter a race through the races manager and pump frames until what they wait for has happened.
 * The driven tests keep one order per frame: hold keys, advance the input, run the session, then
 * advance the race states. Both end in the shared camera check, which reads the player's car from
 * the ECS world and the camera from the track scene.
 */
using System.Numerics;
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.CoreGamePlay.GameEvents;
using Veltrand.Ecs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Application;
using Veltrand.Engine.Cameras;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Experimental;
using Veltrand.Experimental.ReflectionBaker;
using Veltrand.Game.Tests.Ecs.Core.Systems.RaceSession;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.MonoAuthoring;
using Veltrand.GamePlay.Services;
using Veltrand.GamePlay.States;
using Veltrand.Tests.Shared;
using Veltrand.Tools.Meta;

namespace Veltrand.Game.Tests.GamePlay.Services;

/// <summary>
/// A real quick race, headless: the game's services over the shipped content, the races manager entering the
/// tutorial race, the world service's "Default World" driving it with the player steered through the input layer,
/// and the race session playing the game states, up to the reward the races manager pays; the track scene's race
/// camera chases the player's car all the while.
/// </summary>
[Collection(DataBaseCollection.Name)]
public sealed class RealQuickRaceTests : IDisposable
{
    /// <summary>
    /// Bounds every waiting loop at 12,000 frames, so a race that never starts or never ends fails
    /// an assertion instead of hanging the run.
    /// </summary>
    private const int MaxFrames = 60 * 200;

    // Three seconds of driving: the player's car is well past walking pace and the camera has settled behind it.
    private const int RaceFramesBeforeLooking = 180;

    private readonly TempFolder _folder = new();
    /// <summary>
    /// Collects the log from construction on; each test ends its race checks by requiring that no
    /// line reached error level.
    /// </summary>
    private readonly CapturingLogSink _log = new();
    private readonly IDisposable _scope;
    private readonly InputRig _input = new(gamepad: false);
    private readonly MetaSession _session;

    public RealQuickRaceTests()
    {
        // The scope opens before the session is built, so errors logged while loading count
        // against the test too.
        _scope = Log.BeginScope(_log);
        // The starter data has to be in place before the options below, because
        // SimulationSettings.FromDataBase reads the database.
        DataFixtures.UseStarterData();
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;
        // The simulation gets this rig's devices as its input, which is how held keys reach the
        // player's car. Inline work and a fixed seed keep one run like the next.
        var worlds = RaceWorldOptions.FromContentFolder(content, DesignDataStore.Create(Path.Combine(content, "data"))) with
        {
            Work = BackgroundWork.Inline,
            Seed = 11,
            Input = _input.Devices,
            Simulation = SimulationSettings.FromDataBase(),
        };
        _session = new MetaSession(_folder.Path, RacesRig.Now, economySeed: 11, contentFolder: content, bindings: b => b.BindInstance(worlds));
        _session.Player.LocalZone = TimeZoneInfo.Utc;
        _session.Load();
        MetaSteps.Run(_session, "level1");
    }

    /// <summary>
    /// The session goes first, while its folder and the log scope still exist. The starter data is
    /// put back last because the database is shared with the other classes of the collection.
    /// </summary>
    public void Dispose()
    {
        _session.Dispose();
        _scope.Dispose();
        _folder.Dispose();
        DataFixtures.UseStarterData();
    }

    [Fact]
    public void A_quick_race_on_the_tutorial_track_runs_from_the_entry_to_the_paid_reward()
    {
        // This has to precede the race entry, which loads the track scene and makes its
        // components.
        _session.Scenes.ComponentInitializer = _session.Container.ComponentInitializer;
        var races = _session.Service<RacesManager>();
        var worlds = _session.Service<SimulationWorldService>();
        var soft = PropSettings.Instance!.SoftCurrency.Asset!;
        var before = _session.Player.GetMoney(soft);
        // Only the result is kept, not the event, because events are pooled and may be reused
        // after the handler returns. Subscribing before the entry lets the single-result check
        // below cover the whole race.
        var finished = new List<RaceResult?>();
        _session.Bus.Subscribe<RaceFinishedGameEvent>(e => finished.Add(e.Result));

        // The call returns before the race is ready, so frames are run until the manager says the
        // entry is over.
        races.EnterFastRace();
        for (var i = 0; i < MaxFrames && races.IsEnteringRace; i++)
        {
            _session.Frame();
        }

        Assert.Equal("race_tutorial", races.CurrentRace?.Name);
        Assert.Equal(["fast_tutorial"], races.CurrentFastRaces.Select(e => e.Name));
        // Kept so that the end of the test can show that leaving the race replaced this world.
        var world = worlds.Current!;
        using var states = new RaceSession(world, (GameSettings.Instance ?? new GameSettings()).WrongWayFadeOutScreenDuration);
        // The keys are chosen from the world as the last frame left it, then passed through the
        // input layer before the session's frame consumes them. Advancing the states last lets
        // them judge the world that frame produced.
        for (var i = 0; i < MaxFrames && !races.RaceFinished; i++)
        {
            _input.Hold(RaceDrivers.PlayerKeys(world.World));
            _input.Frame();
            _session.Frame();
            states.Advance(MetaSession.FrameSeconds);
        }

        // The player and the event's three racers, ranked with times; the player's place was paid from the event's table.
        Assert.True(races.RaceFinished, $"no result after {MaxFrames} frames: {states.Phase}");
        AssertChasedFromBehind(world, _session.Scenes.FindComponent<CarCamera>()!);
        var result = Assert.Single(finished)!;
        Assert.Equal(4, result.Racers.Count);
        // The list itself must be in finishing order, not merely hold the four places.
        Assert.Equal([1, 2, 3, 4], result.Racers.Select(r => r.Place));
        Assert.Same(_session.Player.CurrentCar, Assert.Single(result.Racers, r => r.IsPlayer).Car);
        Assert.Equal(result.PlayerPlace, Assert.Single(result.Racers, r => r.IsPlayer).Place);
        // Times are required only down to the player's place: a player in second place has the
        // first two racers checked. Racers behind may still be driving when the player's finish
        // ends the race.
        Assert.All(result.Racers.Take(result.PlayerPlace), r => Assert.True(r.Time.Seconds > 0));
        var row = races.CurrentFastRace!.Rewards.GetRewardsByPlace(result.PlayerPlace)!;
        Assert.Same(row.Reward, result.Reward);
        // Adds up just the soft currency entries of the row, since a reward may hold other props
        // as well.
        var paid = row.Reward.Props.Where(p => p.Prop.Guid == soft.Guid).Sum(p => p.Count);
        // A lower bound rather than an equality, so soft currency earned in other ways during the
        // race does not break the check.
        Assert.True(_session.Player.GetMoney(soft) >= before + paid, $"soft {before} -> {_session.Player.GetMoney(soft)}, row pays {paid}");
        // Checks both directions: a row with a loot box must leave a reward waiting, and a row
        // without one must leave none.
        Assert.Equal(row.LootBox.Asset != null, _session.Service<LootBoxManager>().Rewards.Count > 0);
        Assert.DoesNotContain(_log.Lines, l => l.Level >= LogLevel.Error);

        _session.Run(races.LeaveRaceAsync());
        Assert.Null(races.CurrentRace);
        Assert.NotSame(world, worlds.Current);
    }

    [Fact]
    public void The_rain_race_entered_through_the_races_manager_lights_its_track_scene_with_the_rainy_mood()
    {
        // As the game's container does: the track scene's components get the game's services when they are made.
        _session.Scenes.ComponentInitializer = _session.Container.ComponentInitializer;
        var races = _session.Service<RacesManager>();
        var race = DataBase.GetAllData<RaceData>().Single(r => r.Name == "race_canyon_rain");
        // The race and the event are separate arguments of the entry, so the tutorial's event can
        // carry the canyon race.
        var entry = DataBase.GetAllData<FastRaceData>().Single(f => f.Name == "fast_tutorial");
        var mood = race.Mood.Asset!;

        _session.Run(races.EnterRaceAsync(race, entry, null, true));
        // The atlas index stays negative until a mood is applied, which makes it the signal the
        // loop waits for.
        var reflections = _session.Scenes.FindComponent<ReflectionController>()!;
        for (var i = 0; i < MaxFrames && reflections.MoodAtlasIndex < 0; i++)
        {
            _session.Frame();
        }

        _session.Frame(); // the rain strength reaches the shaders a frame after the mood

        var weather = _session.Scenes.FindComponent<WeatherController>()!;
        Assert.Same(mood, weather.LightingSettingsVariable);
        Assert.Equal(mood.ReflectionAtlasIndex, reflections.MoodAtlasIndex);
        // The same rendering object is read again after the next scene loads, so the later checks
        // see whether its environment was reset.
        var rendering = _session.Scenes.Rendering;
        Assert.NotNull(rendering.Globals.GetTexture(ReflectionController.AtlasGlobal));
        Assert.Equal(1f, rendering.Globals.GetFloat("_RainStrength"));
        Assert.True(Assert.Single(weather.RainObjects).ActiveInHierarchy);
        Assert.Equal(mood.LightSettings.Intensity, rendering.Environment.Sun!.Intensity);
        Assert.Equal(EnvironmentAmbientMode.Gradient, rendering.Environment.AmbientMode);

        Assert.True(rendering.Environment.Fog);
        Assert.Equal(mood.LightSettings.Fog.End, rendering.Environment.FogEndDistance);
        Assert.DoesNotContain(_log.Lines, l => l.Level >= LogLevel.Error);

        // The next scene (the lobby's, in the game) is lit as authored: nothing of the rain's fog, sky and ambient light is left.
        _session.Run(races.LeaveRaceAsync());
        _session.Scenes.LoadScene("l10n");
        Assert.False(rendering.Environment.Fog);
        Assert.Equal(EnvironmentAmbientMode.Light, rendering.Environment.AmbientMode);
        Assert.Null(rendering.Environment.Skybox);
    }

    [Theory]
    [InlineData("race_tutorial")]
    [InlineData("race_canyon_rain")]
    [InlineData("race_harbour_night")]
    public void A_race_entered_through_the_races_manager_is_drawn_from_behind_the_player_in_its_moods_fog(string name)
    {
        _session.Scenes.ComponentInitializer = _session.Container.ComponentInitializer;
        var races = _session.Service<RacesManager>();
        var race = DataBase.GetAllData<RaceData>().Single(r => r.Name == name);
        var entry = DataBase.GetAllData<FastRaceData>().Single(f => f.Name == "fast_tutorial");
        var fog = race.Mood.Asset!.LightSettings.Fog;

        _session.Run(races.EnterRaceAsync(race, entry, null, true));
        var world = _session.Service<SimulationWorldService>().Current!;
        var driver = _session.Scenes.FindComponent<CarCamera>()!;
        using var states = new RaceSession(world, (GameSettings.Instance ?? new GameSettings()).WrongWayFadeOutScreenDuration);
        // Stays null if the camera has no rig before the countdown; the comparison below then
        // still asks for a rig to appear.
        SceneObject? rigBeforeCountdown = null;
        var raceFrames = 0;
        for (var i = 0; i < MaxFrames && raceFrames < RaceFramesBeforeLooking; i++)
        {
            _input.Hold(RaceDrivers.PlayerKeys(world.World));
            _input.Frame();
            _session.Frame();
            // The phase is read before the advance so that the change into the countdown is
            // noticed on exactly one frame and the event is sent once for it.
            var phase = states.Phase;
            states.Advance(MetaSession.FrameSeconds);
            if (phase != RaceSessionPhase.Countdown && states.Phase == RaceSessionPhase.Countdown)
            {
                // As the game's state machine tells everybody.
                rigBeforeCountdown = driver.CurrentRig;
                ((IGameEventSender)_session.Bus).SendEvent<GameStateActivatedGameEvent>(e => e.NewGameState = new CountDownState());
                // An extra frame lets the camera act on the event; it advances no race state and
                // adds nothing to the count.
                _session.Frame();
                Assert.NotNull(driver.CurrentRig);
                Assert.NotSame(rigBeforeCountdown, driver.CurrentRig);
            }

            // Counts just the frames that end in the race phase, so the length of the countdown
            // does not shorten the drive.
            raceFrames += states.Phase == RaceSessionPhase.Race ? 1 : 0;
        }

        Assert.True(raceFrames == RaceFramesBeforeLooking, $"the race did not start within {MaxFrames} frames: {states.Phase}");

        AssertChasedFromBehind(world, driver);

        // Near the road the mood's fog shows as the mood has it.
        var environment = _session.Scenes.Rendering.Environment;
        Assert.Equal(fog.UseFog, environment.Fog);
        // A mood without fog leaves its distances without meaning, so only the flag is compared
        // then.
        if (fog.UseFog)
        {
            Assert.Equal((fog.Start, fog.End), (environment.FogStartDistance, environment.FogEndDistance));
        }

        Assert.DoesNotContain(_log.Lines, l => l.Level >= LogLevel.Error);
    }

    /// <summary>The scene's camera shows the driver's newest rig, a few metres behind and above the player's car, looking along its travel.</summary>
    private void AssertChasedFromBehind(RaceWorld world, CarCamera driver)
    {
        var manager = world.World.EntityManager;
        // Needs exactly one entity with all four components; the focus tag ties the check to the
        // car the camera follows.
        var player = manager.Query().WithAll<PlayerTagEcs, CameraFocusEcs, LocalToWorld, PhysicsVelocity>().Build().GetSingletonEntity();
        var camera = _session.Scenes.FindComponent<Camera>()!;
        var car = manager.GetComponent<LocalToWorld>(player).Position;
        // Height is dropped so that slopes and suspension movement do not tilt the direction of
        // travel.
        var velocity = manager.GetComponent<PhysicsVelocity>(player).Linear with { Y = 0f };
        // The speed floor also keeps the normalisation below away from a zero vector.
        Assert.True(velocity.Length() > 8f, $"the player drives at only {velocity.Length()} m/s");
        var travel = Vector3.Normalize(velocity);
        var offset = camera.SceneObject.Position - car;
        // Splits the flat offset into a part along the travel and a part across it. With travel
        // (0, 0, 1) and offset (1, 2, -6), the dot product is -6, so behind is 6; adding 6 times
        // the travel leaves (1, 0, 0), so aside is 1. With 2 m of height this passes.
        var behind = -Vector3.Dot(offset with { Y = 0f }, travel);
        var aside = ((offset with { Y = 0f }) + (behind * travel)).Length();
        Assert.True(behind is > 2f and < 12f && offset.Y is > 0.5f and < 5f && aside < 2.5f, $"the camera stands {behind} m behind, {offset.Y} m above and {aside} m aside of the car");
        var look = camera.SceneObject.Forward with { Y = 0f };
        // A dot product of 0.95 allows about 18 degrees between the view and the travel.
        Assert.True(Vector3.Dot(Vector3.Normalize(look), travel) > 0.95f, $"the camera looks along {look}, the car travels along {travel}");
        Assert.Same(driver.CurrentRig, camera.GetComponent<CameraBrain>()!.ActiveCamera!.SceneObject);

        // The race is heard from where it is seen: the sounds' listener rides on the drawing camera.
        var audio = camera.SceneObject.Manager.Audio;
        // The listener is compared after an audio update, so it has been brought to the camera's
        // present place.
        audio.Update(1.0 / 60.0);
        Assert.Equal((camera.SceneObject.Position, camera.SceneObject.Forward), (audio.Listener.Position, audio.Listener.Forward));
    }
}
