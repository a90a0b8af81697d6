using Veltrand.Core.Data;
using Veltrand.Ecs;
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Rendering;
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
/// and the race session playing the game states, up to the reward the races manager pays.
/// </summary>
[Collection(DataBaseCollection.Name)]
public sealed class RealQuickRaceTests : IDisposable
{
    private const int MaxFrames = 60 * 200;

    private readonly TempFolder _folder = new();
    private readonly CapturingLogSink _log = new();
    private readonly IDisposable _scope;
    private readonly InputRig _input = new(gamepad: false);
    private readonly MetaSession _session;

    public RealQuickRaceTests()
    {
        _scope = Log.BeginScope(_log);
        DataFixtures.UseStarterData();
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;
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
        var races = _session.Service<RacesManager>();
        var worlds = _session.Service<SimulationWorldService>();
        var soft = PropSettings.Instance!.SoftCurrency.Asset!;
        var before = _session.Player.GetMoney(soft);
        var finished = new List<RaceResult?>();
        _session.Bus.Subscribe<RaceFinishedGameEvent>(e => finished.Add(e.Result));

        races.EnterFastRace();
        for (var i = 0; i < MaxFrames && races.IsEnteringRace; i++)
        {
            _session.Frame();
        }

        Assert.Equal("race_tutorial", races.CurrentRace?.Name);
        Assert.Equal(["fast_tutorial"], races.CurrentFastRaces.Select(e => e.Name));
        var world = worlds.Current!;
        using var states = new RaceSession(world, (GameSettings.Instance ?? new GameSettings()).WrongWayFadeOutScreenDuration);
        for (var i = 0; i < MaxFrames && !races.RaceFinished; i++)
        {
            _input.Hold(RaceDrivers.PlayerKeys(world.World));
            _input.Frame();
            _session.Frame();
            states.Advance(MetaSession.FrameSeconds);
        }

        // The player and the event's three racers, ranked with times; the player's place was paid from the event's table.
        Assert.True(races.RaceFinished, $"no result after {MaxFrames} frames: {states.Phase}");
        var result = Assert.Single(finished)!;
        Assert.Equal(4, result.Racers.Count);
        Assert.Equal([1, 2, 3, 4], result.Racers.Select(r => r.Place));
        Assert.Same(_session.Player.CurrentCar, Assert.Single(result.Racers, r => r.IsPlayer).Car);
        Assert.Equal(result.PlayerPlace, Assert.Single(result.Racers, r => r.IsPlayer).Place);
        Assert.All(result.Racers.Take(result.PlayerPlace), r => Assert.True(r.Time.Seconds > 0));
        var row = races.CurrentFastRace!.Rewards.GetRewardsByPlace(result.PlayerPlace)!;
        Assert.Same(row.Reward, result.Reward);
        var paid = row.Reward.Props.Where(p => p.Prop.Guid == soft.Guid).Sum(p => p.Count);
        Assert.True(_session.Player.GetMoney(soft) >= before + paid, $"soft {before} -> {_session.Player.GetMoney(soft)}, row pays {paid}");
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
        var entry = DataBase.GetAllData<FastRaceData>().Single(f => f.Name == "fast_tutorial");
        var mood = race.Mood.Asset!;

        _session.Run(races.EnterRaceAsync(race, entry, null, true));
        var reflections = _session.Scenes.FindComponent<ReflectionController>()!;
        for (var i = 0; i < MaxFrames && reflections.MoodAtlasIndex < 0; i++)
        {
            _session.Frame();
        }

        _session.Frame(); // the rain strength reaches the shaders a frame after the mood

        var weather = _session.Scenes.FindComponent<WeatherController>()!;
        Assert.Same(mood, weather.LightingSettingsVariable);
        Assert.Equal(mood.ReflectionAtlasIndex, reflections.MoodAtlasIndex);
        var rendering = _session.Scenes.Rendering;
        Assert.NotNull(rendering.Globals.GetTexture(ReflectionController.AtlasGlobal));
        Assert.Equal(1f, rendering.Globals.GetFloat("_RainStrength"));
        Assert.True(Assert.Single(weather.RainObjects).ActiveInHierarchy);
        Assert.Equal(mood.LightSettings.Intensity, rendering.Environment.Sun!.Intensity);
        Assert.Equal(EnvironmentAmbientMode.Gradient, rendering.Environment.AmbientMode);

        // The race looks down from far above the road: the track scene leaves the mood's fog off, or it would hide the track.
        Assert.True(mood.LightSettings.Fog.UseFog);
        Assert.False(rendering.Environment.Fog);
        Assert.DoesNotContain(_log.Lines, l => l.Level >= LogLevel.Error);

        // The next scene (the lobby's, in the game) is lit as authored: nothing of the rain's sky and ambient light is left.
        _session.Run(races.LeaveRaceAsync());
        _session.Scenes.LoadScene("l10n");
        Assert.Equal(EnvironmentAmbientMode.Light, rendering.Environment.AmbientMode);
        Assert.Null(rendering.Environment.Skybox);
    }
}
