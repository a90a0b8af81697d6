using Veltrand.Analytics;
using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.Ecs;
using Veltrand.Engine.Application;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.UI.UIBase;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.UI.RaceResult;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.RaceResult;

/// <summary>
/// The results screen on its shipped template over the interface harness, with the races, tournaments and reward
/// cards services of the game and an advert facade whose advert may be made ready; results are handed to the races
/// manager as the race statistics would, with no race loaded. The game funnel sits just before step (5, 1).
/// </summary>
internal sealed class ResultsRig : IDisposable
{
    private readonly List<(string Name, IReadOnlyDictionary<string, object> Parameters)> _funnel = [];

    public ResultsRig()
    {
        Ui = new UiHarness((b, _) =>
        {
            b.BindInstance(Ads).As<KyAdsManager>();
            b.BindSelf<ReadinessService>();
            b.BindSelf<DesignerScripts>();
            b.BindSelf<RewardDicerService>();
            b.BindSelf<ScenesService>();
            b.BindSelf<SimulationWorldService>();
            b.BindSelf<LootBoxManager>();
            b.BindSelf<RacesManager>();
            b.BindSelf<TournamentManager>();
        });
        FunnelState.Use(new DevicePreferences(null));
        var dictionary = FunnelState.Game.FunnelDictionaryStorage;
        FunnelState.Game.SaveState(4, dictionary.SubStepsList[3].Count);
        FunnelState.Reported += OnReported;
        Ui.Frame();
        if (DataBase.GetAllData<CarData>().FirstOrDefault(c => c.Name == "car_kestrel") is { } car)
        {
            Ui.Player.AddCar(RovakDesc.CreateInstance(new CarInstanceTemplate { Car = car }), makeCurrent: true);
        }
    }

    public UiHarness Ui { get; }

    public ReadyAds Ads { get; } = new();

    public MetaPlayer Player => Ui.Player;

    public RacesManager Races => Ui.Views.Resolve<RacesManager>();

    public TournamentManager Tournaments => Ui.Views.Resolve<TournamentManager>();

    public LootBoxManager Boxes => Ui.Views.Resolve<LootBoxManager>();

    /// <summary>The game funnel's reports so far.</summary>
    public IReadOnlyList<(string Name, IReadOnlyDictionary<string, object> Parameters)> Funnel => _funnel;

    public static CurrencyData Soft => PropSettings.Instance!.SoftCurrency.Asset!;

    public static CurrencyData Hard => PropSettings.Instance!.HardCurrency.Asset!;

    public static PropData Exp => PropSettings.Instance!.ExpProp.Asset!;

    /// <summary>A race event over no race (entering it loads nothing), replayable or not.</summary>
    public static FastRaceData Stage(string name, bool retryable) =>
        DataFixtures.Make<FastRaceData>(name, e =>
        {
            e.MinLevel = 1;
            e.MaxLevel = 10;
            e.Title = name;
            e.Retryable = retryable;
        });

    /// <summary>A free tournament of the given stages, open to everyone, with no opponents of its own.</summary>
    public static TournamentData Tournament(params FastRaceData[] stages) =>
        DataFixtures.Make<TournamentData>("results_cup", t =>
        {
            t.Name = "Results Cup";
            t.FastRaces = [.. stages.Select(s => new DataId<FastRaceData>(s))];
        });

    /// <summary>An opponent of a tournament record, at a standing.</summary>
    public static RacerStats Opponent(string title, int place) =>
        new() { Id = DataFixtures.Make<RacerPersonData>(title, p => p.Title = title), Place = place };

    /// <summary>
    /// A finishing order of <paramref name="count"/> racers with the player at <paramref name="place"/>: bots are
    /// named "Bot 1", "Bot 2"... in order, racer i finished at 60 + i seconds and 345 ms.
    /// </summary>
    public static List<Veltrand.GamePlay.RaceResult.RacerStats> Field(int count, int place)
    {
        var racers = new List<Veltrand.GamePlay.RaceResult.RacerStats>();
        var bot = 0;
        for (var i = 1; i <= count; i++)
        {
            var player = i == place;
            racers.Add(new Veltrand.GamePlay.RaceResult.RacerStats
            {
                IsPlayer = player,
                Place = i,
                Car = player ? null : new RovakDesc { Name = "Bot " + ++bot },
                Time = RaceTime.FromSeconds(60 + i + 0.345),
            });
        }

        return racers;
    }

    /// <summary>Hands the result over as the race statistics do: the races manager keeps it as the last one.</summary>
    public void Finish(Veltrand.GamePlay.RaceResult result)
    {
        Ui.Frame();
        Races.HandleRaceFinished(result);
    }

    /// <summary>Opens the results screen (as tournament results with a record) and runs its first frames.</summary>
    public RaceResultsView Open(TournamentInfo? tournament = null)
    {
        var config = Ui.Store.RaceResultsScreen.Asset!;
        Ui.Manager.Show<RaceResultsView>(config, v =>
        {
            if (tournament != null)
            {
                v.IsTournamentResults = true;
                v.SetTournament(tournament);
            }
        });
        Ui.Frames(3);
        return Ui.Manager.GetView<RaceResultsView>(config)!;
    }

    public void Dispose()
    {
        FunnelState.Reported -= OnReported;
        FunnelState.Use(new DevicePreferences(null));
        Ui.Dispose();
    }

    private void OnReported(string name, IReadOnlyDictionary<string, object> parameters) => _funnel.Add((name, parameters));

    /// <summary>An advert facade whose rewarded advert is ready when asked, and rewards at once.</summary>
    public sealed class ReadyAds : KyAdsManager
    {
        public bool Ready { get; set; }

        public List<AnalyticsContext> Shown { get; } = [];

        public override bool IsRewardedVideoAvailable => Ready;

        public override void ShowRewardedVideo(Action onRewarded, AnalyticsContext context)
        {
            Shown.Add(context);
            onRewarded();
        }
    }
}
