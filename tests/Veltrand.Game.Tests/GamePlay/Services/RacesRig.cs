using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.Tests.Shared;
using Veltrand.Tools.Meta;

namespace Veltrand.Game.Tests.GamePlay.Services;

/// <summary>
/// The player's, the economy's and the races' services headless on a fresh folder, loaded, with the starter car
/// current, race data made in code over the starter data, and a track scene ("test_track") that brings its
/// reflection controller. Tests that use it belong to <see cref="DataBaseCollection"/>.
/// </summary>
internal sealed class RacesRig : IDisposable
{
    public const string TrackScene = "test_track";

    public static readonly MetaTime Now = new(DateTimeOffset.Parse("2026-12-26T10:00:00Z", System.Globalization.CultureInfo.InvariantCulture));

    private readonly TempFolder _folder = new();

    public RacesRig(uint seed = 7, string? contentFolder = null, Action<DiBinder>? bindings = null)
    {
        Data = DataFixtures.UseStarterDataWithFixtures();
        Log = new LogCapture();
        Session = new MetaSession(_folder.Path, Now, economySeed: seed, contentFolder: contentFolder, bindings: bindings);
        Session.Player.LocalZone = TimeZoneInfo.Utc;
        Session.Load();
        Level = 1;
        Player.AddReward(new Reward { CarTemplates = [new CarInstanceTemplate { Car = MetaTestData.Named<CarData>("car_kestrel") }] });
        Session.Scenes.Library.Add(TrackScene, """{ "objects": [ { "name": "Reflections", "components": [ { "type": "ReflectionController" } ] } ] }""");
    }

    public FixtureStore Data { get; }

    public LogCapture Log { get; }

    public MetaSession Session { get; }

    public MetaPlayer Player => Session.Player;

    public RacesManager Races => Session.Service<RacesManager>();

    public TournamentManager Tournaments => Session.Service<TournamentManager>();

    public StoreService Store => Session.Service<StoreService>();

    public RaceStats Stats => Session.Service<RaceStats>();

    public IGameEventSender Bus => (IGameEventSender)Session.Bus;

    public static CurrencyData Soft => PropSettings.Instance!.SoftCurrency.Asset!;

    public static CurrencyData Fuel => PropSettings.Instance!.Fuel.Asset!;

    public int FuelHeld
    {
        get => Player.GetMoney(Fuel);
        set => Player.Inventory.SetPropsValue(Fuel, value);
    }

    public int Level
    {
        get => Player.Level;
        set => Player.Inventory.SetPropsValue(PropSettings.Instance!.LevelProp.Asset!, value);
    }

    public void Money(CurrencyData currency, int amount) => Player.Inventory.SetPropsValue(currency, amount);

    /// <summary>A track whose scene is <see cref="TrackScene"/>, with the given authored blocks.</summary>
    public static TrackData Track(string name, params Id128[] blocks) =>
        DataFixtures.Make<TrackData>(name, t =>
        {
            t.SceneNames = [TrackScene];
            t.BlocksSubScenesGuids = blocks;
        });

    public static RaceData Race(string name, TrackData? track = null, MoodData? mood = null, string winCondition = "") =>
        DataFixtures.Make<RaceData>(name, r =>
        {
            r.Track = track ?? Track("track_of_" + name);
            r.Mood = mood;
            r.WinCondition = new DesignerCondition { ScriptPrefab = winCondition };
        });

    /// <summary>A race event for levels <paramref name="minLevel"/> to <paramref name="maxLevel"/> at <paramref name="fuel"/> fuel over <paramref name="races"/>, against every starter racer.</summary>
    public static FastRaceData Event(string name, int minLevel, int maxLevel, int fuel, params RaceData[] races) =>
        DataFixtures.Make<FastRaceData>(name, e =>
        {
            e.MinLevel = minLevel;
            e.MaxLevel = maxLevel;
            e.Fuel = fuel;
            e.Races = [.. races.Select(r => new FastRaceData.RaceInfo { Race = r })];
            e.Racers = [.. DataBase.GetAllData<RacerPersonData>().Select(r => new DataId<RacerPersonData>(r))];
        });

    /// <summary>
    /// A tournament of <paramref name="stages"/> stages (each a free, replayable race event of levels 1 to 10) against
    /// a pool of <paramref name="poolSize"/> drawn from every starter racer, paying 200, 100, 50, 25 points.
    /// </summary>
    public static TournamentData Tournament(string name, int stages = 3, int poolSize = 3, bool retryable = true, Action<TournamentData>? init = null) =>
        DataFixtures.Make<TournamentData>(name, t =>
        {
            t.FastRaces = [.. Enumerable.Range(1, stages).Select(i =>
            {
                var stage = Event($"{name}_stage_{i}", 1, 10, 0, Race($"{name}_race_{i}"));
                stage.Retryable = retryable;
                return new DataId<FastRaceData>(stage);
            })];
            t.Racers = [.. DataBase.GetAllData<RacerPersonData>().Select(r => new DataId<RacerPersonData>(r))];
            t.PoolSize = poolSize;
            t.PointsPerRace = new PlacePointsTable { Places = [new() { Place = 1, Points = 200 }, new() { Place = 2, Points = 100 }, new() { Place = 3, Points = 50 }, new() { Place = 4, Points = 25 }] };
            init?.Invoke(t);
        });

    /// <summary>Stage <paramref name="index"/> (from 0) of <paramref name="tournament"/>.</summary>
    public static FastRaceData Stage(TournamentData tournament, int index) => tournament.FastRaces[index].Asset!;

    /// <summary>Enters stage <paramref name="index"/> of the tournament and finishes it at <paramref name="place"/> against its drawn opponents.</summary>
    public void RaceStage(TournamentData tournament, int index, int place)
    {
        var info = Tournaments.GetTournamentInfo(tournament);
        Run(Tournaments.EnterTournamentRaceAsync(info, Stage(tournament, index)));
        Field().Run(Stats.TrackLength = 1000, place);
    }

    /// <summary>Place rewards of <paramref name="soft"/>[i] soft currency for place i + 1; a box on the first place when given.</summary>
    public static RewardTable Rewards(LootBoxData? firstPlaceBox, params int[] soft) =>
        new(soft.Select((amount, i) => new RewardTable.RewardByPlace(SoftReward(amount), i == 0 ? firstPlaceBox : null)));

    public static Reward SoftReward(int amount) =>
        new() { Props = [new Reward.PropsCount { Prop = Soft, Count = amount, CountType = Reward.PropsCount.CountTypeId.Add }] };

    /// <summary>The race events the manager knows from now on.</summary>
    public void UseEvents(params FastRaceData[] events)
    {
        Data.Set(events);
        Session.Run(Races.RefreshRaces());
    }

    /// <summary>Runs frames until <paramref name="task"/> ends; its failure is thrown.</summary>
    public void Run(Task task) => Session.Run(task);

    /// <summary>Runs frames until the entry in progress has ended.</summary>
    public void Settle()
    {
        for (var i = 0; i < 10_000 && Races.IsEnteringRace; i++)
        {
            Session.Frame();
        }

        Session.Frame();
    }

    /// <summary>Records what <paramref name="copy"/> takes of every event of class <typeparamref name="T"/> sent from now on.</summary>
    public List<TSeen> Record<T, TSeen>(Func<T, TSeen> copy)
        where T : GameEvent
    {
        var seen = new List<TSeen>();
        Session.Bus.Subscribe<T>(e => seen.Add(copy(e)));
        return seen;
    }

    public ScriptedRace Field(int bots = 5) => ScriptedRace.ForCurrentRace(Session, bots);

    /// <summary>The decoded save document after saving now.</summary>
    public string SavedDocument()
    {
        Session.Save.SaveNow();
        return Session.Save.BuildDocument();
    }

    public void Dispose()
    {
        Session.Dispose();
        Log.Dispose();
        _folder.Dispose();
    }
}
