/*
 * Runs AppMetricaManager against a real session and a recording sink, and compares what reaches
 * the sink with literal expected text. The constructor opens the session on a temporary folder,
 * installs the A/B test state, fires one assignment and only then starts the reporter. A test then
 * sets player state where the rule depends on it, sends an event on the session's bus or a focus
 * change on its lifecycle, and reads the result through Reports. That helper leaves out the
 * "ab.test" records, which one test checks by itself.
 */
using System.Text.Json;
using Veltrand.AbTestTool;
using Veltrand.Analytics;
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Engine.Analytics;
using Veltrand.Engine.Application;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;
using Veltrand.Game.Tests.GamePlay;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.Tests.Shared;
using Veltrand.Tools.Meta;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.Analytics;

/// <summary>Game events in, the analysts' events out: one golden row per rule, as "name {map}" with the map as JSON.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class AppMetricaManagerTests : IDisposable
{
    /// <summary>
    /// The session and the A/B test state both work on this folder, so it is the last thing
    /// disposed.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();
    private readonly RecordingAnalyticsSink _sink = new();
    private readonly IDisposable _abTest;
    private readonly MetaTestData _data = new();
    private readonly MetaSession _session;
    private readonly AppMetricaManager _reporter;

    public AppMetricaManagerTests()
    {
        _session = new MetaSession(_folder.Path, new MetaTime(DateTimeOffset.Parse("2026-12-26T10:00:00Z", System.Globalization.CultureInfo.InvariantCulture)));
        _session.Load();
        // The A/B test state takes the session's preferences, so the session has to be loaded
        // before this. Tests read the sink straight after sending, without waiting, which is why
        // the work runs inline here and in the client.
        _abTest = AbTest.Use(new DataFolders(_folder.Path, _folder.Path, _folder.Path), _session.Preferences, 3, BackgroundWork.Inline);
        // Fired before the reporter exists on purpose: the A/B test check below expects this
        // assignment to be reported although nobody was listening yet.
        AbTest.Event.FireDefineForNew(new AbTestChange("onboarding_tutorial", "short_tutorial", new Dictionary<string, string>()));
        var client = new AppMetricaClient(_sink, _session.Preferences, BackgroundWork.Inline);
        _reporter = new AppMetricaManager(_session.Bus, _session.Player, client, _session.Lifecycle);
        _reporter.Initialize();
    }

    /// <summary>
    /// Goes from the user to the used: the reporter lets go of the bus and lifecycle before the
    /// session that owns them is disposed.
    /// </summary>
    public void Dispose()
    {
        _reporter.Dispose();
        _abTest.Dispose();
        _session.Dispose();
        _log.Dispose();
        _folder.Dispose();
    }

    private IGameEventSender Bus => (IGameEventSender)_session.Bus;

    private static CurrencyData Soft => PropSettings.Instance!.SoftCurrency.Asset!;

    // What was reported after the start's own reports.
    private List<string> Reports() =>
        [.. _sink.Records.Where(r => r.Name != "ab.test").Select(r => r.Map == null ? r.Name : r.Name + " " + JsonSerializer.Serialize(r.Map))];

    /// <summary>
    /// Each row holds the action that triggers the report and the exact reports expected, in order;
    /// an empty array means that nothing may be sent. The action takes the test instance because
    /// the table is static while the bus belongs to one test.
    /// </summary>
    private static readonly Dictionary<string, (Action<AppMetricaManagerTests> Send, string[] Reported)> Rows = new()
    {
        ["settings"] = (t => t.Bus.SendEvent<GameSettingsChangedEvent>(e => (e.SettingName, e.SettingValue) = ("music", "off")), ["settings {\"music\":\"off\"}"]),
        ["rate us"] = (t => t.Bus.SendEvent<RateUsGameEvent>(e => e.Action = "yes"), ["game.rate.us {\"yes\":{}}"]),
        ["download done"] = (t => t.Bus.SendEmptyEvent<AllContentDownloadedGameEvent>(), ["download.asset {\"Success\":{}}"]),
        ["download failed"] = (t => t.Bus.SendEvent<ContentDownloadingFailedGameEvent>(e => e.CriticalError = true), ["download.asset {\"Fail\":\"CriticalError: True\"}"]),
        ["shop ready"] = (t => t.Bus.SendEmptyEvent<PurchasingInitializedGameEvent>(), ["shop.initialized"]),
        ["screen state"] = (t => t.Bus.SendEvent<UiStateGameEvent>(e => (e.UIConfigName, e.ContentId) = ("BankScreen", "lot_1")), ["ui {\"BankScreen\":{\"state\":{\"default\":\"lot_1\"}}}"]),
        ["screen state without content"] = (t => t.Bus.SendEvent<UiStateGameEvent>(e => e.UIConfigName = "BankScreen"), []),
        ["warning without content"] = (t => t.Bus.SendEvent<UiWarningGameEvent>(e => e.Variant = "network"), ["ui {\"WarningPopup\":{\"open\":\"network\"}}"]),
        ["graphics"] = (t => t.Bus.SendEvent<AutoGraphicsEvent>(e => e.Quality = "4"), ["graphics {\"4\":{}}"]),
        ["advert appeared"] = (t => t.Bus.SendEvent<AdAppearedEvent>(e => e.Placement = "race.reward"), ["video_ad {\"race.reward\":\"appeared\"}"]),
        ["offer shown"] = (t => t.Bus.SendEvent<OfferImpressionEvent>(e => (e.Placement, e.PlacementId) = ("offer", "starter")), ["ad.impression.offer {\"offer\":\"starter\"}"]),
        ["impression data"] = (t => t.Bus.SendEmptyEvent<SendImpressionDataEvent>(), []),
        ["race requested"] = (t => t.Bus.SendEmptyEvent<RaceRequestedGameEvent>(), []),
        ["start from a notification"] = (t => t.Bus.SendEvent<GameStartedGameEvent>(e =>
            {
                // The same text serves as push id and notification title, and appears both as the
                // start's source and as the outer key of the tap. The last argument counts
                // minutes: 90 becomes "01:30:00".
                e.PushId = "Upgrade Ready";
                e.NotificationInfo = new(7, "Upgrade Ready", "Your car", 90);
            }),
            ["game.start {\"Source\":\"Upgrade Ready\"}", "push.tap {\"Upgrade Ready\":{\"Your car\":{\"Time Elapsed\":\"01:30:00\"}}}"]),
        ["start"] = (t => t.Bus.SendEvent<GameStartedGameEvent>(e => (e.PushId, e.NotificationInfo) = ("App", new(-1, "", "", 0))), ["game.start {\"Source\":\"App\"}"]),
        ["other screen"] = (t => t.Bus.SendEvent<UIViewActivatedGameEvent>(e => e.Config = DataFixtures.Make<UIViewConfig>("BankScreen")), ["ui {\"BankScreen\":{\"open\":\"default\"}}"]),
        ["warning screen"] = (t => t.Bus.SendEvent<UIViewActivatedGameEvent>(e => e.Config = DataFixtures.Make<UIViewConfig>("WarningPopup")), []),
    };

    /// <summary>
    /// Hands over only the row keys, which are plain strings, and the test looks the delegates up
    /// again. Each row thus shows under a readable name.
    /// </summary>
    public static TheoryData<string> RowNames => [.. Rows.Keys];

    [Theory]
    [MemberData(nameof(RowNames))]
    public void Each_game_event_is_reported_as_its_row_says(string row)
    {
        Rows[row].Send(this);

        Assert.Equal(Rows[row].Reported, Reports());
    }

    /// <summary>
    /// Every row expects the general impression and the general count; the numbered count is added
    /// for 1, 2 and 5. With 3 watched no numbered one is sent, and "first_vast" comes with 1 alone.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "video_ad", "ad.impression.first_vast", "ad.impression.vast", "tracking_ad_vast_count_1", "tracking_ad_vast_count" })]
    [InlineData(2, new[] { "video_ad", "ad.impression.vast", "tracking_ad_vast_count_2", "tracking_ad_vast_count" })]
    [InlineData(3, new[] { "video_ad", "ad.impression.vast", "tracking_ad_vast_count" })]
    [InlineData(5, new[] { "video_ad", "ad.impression.vast", "tracking_ad_vast_count_5", "tracking_ad_vast_count" })]
    public void Advert_impressions_count_the_first_second_and_fifth_apart(int watched, string[] names)
    {
        // The event carries only the placement, so the count that selects the numbered reports has
        // to be on the player before it is sent.
        _session.Player.RewardAdsCount = watched;

        Bus.SendEvent<AdImpressionEvent>(e => (e.Placement, e.PlacementId) = ("refuel", "Default"));

        Assert.Equal(names, _sink.Records.Where(r => r.Name != "ab.test").Select(r => r.Name));
    }

    /// <summary>
    /// Two purchases of one product: the first is marked as a test and the second is not. The first
    /// gives three reports, the second only two, so a test purchase uses up the "first purchase" as
    /// well. The test mark shows in the ".test" ending of the names, while "tracking.purchase"
    /// stays the same for both.
    /// </summary>
    [Fact]
    public void Only_the_first_purchase_is_also_reported_as_the_first()
    {
        // The placement in the expected maps, "bank.lot", comes from this context, as the purchase
        // event itself names only the product.
        _session.Player.LastAnalyticsContext = new AnalyticsContext("bank.lot", "cash.small");

        Bus.SendEvent<PurchaseSuccessGameEvent>(e => (e.ProductId, e.IsTest) = ("cash.small", true));
        Bus.SendEvent<PurchaseSuccessGameEvent>(e => (e.ProductId, e.IsTest) = ("cash.small", false));

        // Read after the sends and checked for null first; otherwise a missing key would be
        // written into the expected text as an empty string.
        var key = _session.Player.AppMetricaKey;
        Assert.NotNull(key);
        Assert.Equal(
            [
                "tracking.purchase",
                $"games.purchase.test {{\"cash.small\":{{\"level\":0,\"placement\":\"bank.lot\",\"userId\":\"{key}\"}}}}",
                $"games.firstpurchase.test {{\"cash.small\":{{\"level\":0,\"placement\":\"bank.lot\",\"game_day\":0,\"userId\":\"{key}\"}}}}",
                "tracking.purchase",
                $"games.purchase {{\"cash.small\":{{\"level\":0,\"placement\":\"bank.lot\",\"userId\":\"{key}\"}}}}",
            ],
            Reports());
        Assert.True(_session.Player.FirstPurchaseMade);
    }

    /// <summary>
    /// The side on which the currency placement stands decides between gain and spend; the sign of
    /// the delta is passed on unchanged. Rows with the placement on one side report, and the row
    /// with it on both sides expects nothing.
    /// </summary>
    public static TheoryData<string, double, bool, bool, string?, string[]> Moves => new()
    {
        // Prop, delta, into the currency placement, out of it, placement id: what is reported.
        { "soft", -200, false, true, null, ["coins {\"soft.spend\":{\"shop\":{\"Default\":-200}}}", "ad.coins.spend {\"placement\":{\"shop\":null}}"] },
        { "soft", 300, true, false, "lot_1", ["coins {\"soft.take\":{\"shop\":{\"lot_1\":300}}}", "ad.coins.get {\"placement\":{\"shop\":{\"lot_1\":300}}}"] },
        { "fuel", 2.5, true, false, "r1", ["fuel {\"take\":{\"shop\":{\"r1\":\"2.5\"}}}"] },
        { "fuel", -1, false, true, "r1", ["fuel {\"spend\":{\"shop\":{\"r1\":-1}}}"] },
        { "soft", 50, true, true, "x", [] },
        { "level", 1, true, false, "x", ["level_up {\"new_level\":\"level_3\"}"] },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Prop_moves_report_gains_and_spends_of_coins_fuel_and_levels(string prop, double delta, bool into, bool outOf, string? placementId, string[] reported)
    {
        var settings = PropSettings.Instance!;
        PropData moved = prop switch { "soft" => Soft, "fuel" => settings.Fuel.Asset!, _ => settings.LevelProp.Asset! };
        var placement = _data.Currency;

        Bus.SendEvent<PlayerPropMovedGameEvent>(e =>
        {
            // The placement goes into the first slot for a gain and the second for a spend; both
            // flags set put the same placement in both slots.
            e.Change = new Inventory.PropChangedInfo(moved, into ? placement : null, outOf ? placement : null, delta, 2, 3, null);
            e.LastSourcePlacement = "shop";
            e.LastSourcePlacementId = placementId;
            e.LastSourcePlacementNote = null;
        });

        Assert.Equal(reported, Reports());
    }

    /// <summary>
    /// The time is written as minutes and seconds without the fraction: 75.4 seconds is one minute
    /// and 15.4 seconds, so "01:15". Two digits are kept for the minutes, as in "10:00" for 600.
    /// </summary>
    [Theory]
    [InlineData(75.4, "01:15")]
    [InlineData(600, "10:00")]
    public void A_checkpoint_reports_the_minutes_and_seconds_run(double seconds, string elapsed)
    {
        var race = MetaTestData.Named<RaceData>("race_canyon_day");
        var car = RovakDesc.CreateInstance(new CarInstanceTemplate { Car = MetaTestData.Named<CarData>("car_kestrel") });

        // Tournament and fast race are both null, which is what makes the report start with
        // "quick". The time becomes a key and the checkpoint its value.
        Bus.SendEvent<RaceCheckpointClearedEvent>(e => (e.Car, e.Race, e.Checkpoint, e.Duration, e.Tournament, e.FastRace) = (car, race, "25%", TimeSpan.FromSeconds(seconds), null, null));

        Assert.Equal([$"race.checkpoint {{\"quick\":{{\"car.kestrel\":{{\"track_canyon_mood_day\":{{\"{elapsed}\":\"25%\"}}}}}}}}"], Reports());
    }

    private static RovakDesc Kestrel() => RovakDesc.CreateInstance(new CarInstanceTemplate { Car = MetaTestData.Named<CarData>("car_kestrel") });

    /// <summary>
    /// Takes the score from the car's own skills instead of a fixed number, so the expected text
    /// follows the game data when that is rebalanced.
    /// </summary>
    private static string Upgrades(RovakDesc car) => "upgrades_" + car.Skills.GetSkillInt(SkillsSettings.Instance!.CarScore.Asset!);

    /// <summary>
    /// The same car and race are sent twice, once alone and once as part of a tournament. Alone,
    /// the mode is "quick" and the track maps straight to the score. In the tournament the mode is
    /// "campaign" and the car's value becomes a list: the track map first, then the stage name.
    /// </summary>
    [Fact]
    public void A_race_start_names_the_mode_car_track_and_score_and_a_tournament_race_its_stage()
    {
        var race = MetaTestData.Named<RaceData>("race_canyon_day");
        var car = Kestrel();
        var cup = MetaTestData.Named<TournamentData>("tournament_street_cup");
        // Index 1 is the second stage and is reported as "race02", so stage numbers count from
        // one.
        var second = cup.FastRaces[1].Asset!;

        Bus.SendEvent<RaceStartedAnalyticsGameEvent>(e => (e.Car, e.Race, e.Tournament, e.FastRace) = (car, race, null, null));
        Bus.SendEvent<RaceStartedAnalyticsGameEvent>(e => (e.Car, e.Race, e.Tournament, e.FastRace) = (car, race, cup, second));

        Assert.Equal(
            [
                $"race.start {{\"quick\":{{\"car.kestrel\":{{\"track_canyon_mood_day\":\"{Upgrades(car)}\"}}}}}}",
                $"race.start {{\"campaign\":{{\"car.kestrel\":[{{\"track_canyon_mood_day\":\"{Upgrades(car)}\"}},\"tournament_street_cup_race02\"]}}}}",
            ],
            Reports());
    }

    /// <summary>
    /// The result without a player's racer is sent first and must leave no trace: the single
    /// expected report belongs to the second one, where the same racer is marked as the player. Its
    /// figures are joined to their labels, such as place 2 to "place_2" and 59.5 to
    /// "average_fps_59.5".
    /// </summary>
    [Fact]
    public void A_race_result_reports_the_players_place_and_figures_and_nothing_without_a_player()
    {
        var race = MetaTestData.Named<RaceData>("race_canyon_day");
        var car = Kestrel();
        RaceResult Result(bool withPlayer) => new()
        {
            Race = race,
            NitroCount = 3,
            AvgFps = 59.5f,
            MinFps = 30f,
            Racers = [new RaceResult.RacerStats { Car = car, IsPlayer = withPlayer, Place = 2 }],
        };

        Bus.SendEvent<RaceFinishedGameEvent>(e => e.Result = Result(false));
        Bus.SendEvent<RaceFinishedGameEvent>(e => e.Result = Result(true));

        Assert.Equal(
            [$"race.result {{\"quick\":{{\"car.kestrel\":{{\"track_canyon_mood_day\":{{\"place_2\":[\"{Upgrades(car)}\",\"nitro_3\",\"average_fps_59.5\",\"lowest_fps_30\"]}}}}}}}}"],
            Reports());
    }

    /// <summary>
    /// Three separate triggers are sent in a row, and the expected list also fixes their order.
    /// </summary>
    [Fact]
    public void A_new_car_a_finished_tournament_and_losing_focus_after_a_race_are_reported()
    {
        var cup = MetaTestData.Named<TournamentData>("tournament_street_cup");
        // The focus loss further down reports the last race because this flag and the race below
        // are set; without them, the test of an idle focus change expects no report. The race's
        // track and mood then stand as key and value, unlike the joined "track_canyon_mood_day" of
        // the race reports.
        _session.Player.RaceInSessionFinished = true;
        _session.Player.LastRace = MetaTestData.Named<RaceData>("race_canyon_day");

        Bus.SendEvent<PlayerAddedCarGameEvent>(e => e.Car = Kestrel());
        Bus.SendEvent<TournamentFinishedGameEvent>(e => (e.Tournament, e.TournamentPlace) = (cup, 1));
        _session.Lifecycle.NotifyFocus(false);

        Assert.Equal(
            ["car {\"get\":\"car.kestrel\"}", "campaign.completed {\"tournament.street_cup\":{\"3\":\"place_1\"}}", "funnel {\"last_day\":{\"0\":{\"track.canyon\":\"mood_day\"}}}"],
            Reports());
    }

    /// <summary>
    /// Level 1 gives "FTUE" and level 2 already "default", which pins the boundary from both sides.
    /// </summary>
    [Theory]
    [InlineData(1, "FTUE")]
    [InlineData(2, "default")]
    public void The_lobby_reports_the_first_time_variant_below_level_two(int level, string variant)
    {
        // The player needs a car first, because the lobby report names it as its innermost value.
        _session.Player.AddReward(new Reward { CarTemplates = [new CarInstanceTemplate { Car = MetaTestData.Named<CarData>("car_kestrel") }] });
        _session.Player.Inventory.SetPropsValue(PropSettings.Instance!.LevelProp.Asset!, level);
        // Granting the car and setting the level may send reports of their own. Counting them here
        // lets the check pick the first report after the lobby opens.
        var before = Reports().Count;

        Bus.SendEvent<UIViewActivatedGameEvent>(e => e.Config = DataFixtures.Make<UIViewConfig>("LobbyScreen"));

        Assert.Equal($"ui {{\"LobbyScreen\":{{\"open\":{{\"{variant}\":\"car.kestrel\"}}}}}}", Reports()[before]);
    }

    /// <summary>
    /// A fresh player has no finished race, so neither direction of the focus change may add a
    /// report.
    /// </summary>
    [Fact]
    public void Losing_focus_with_nothing_to_tell_sends_only_the_buffer_and_regaining_it_nothing()
    {
        _session.Lifecycle.NotifyFocus(false);
        _session.Lifecycle.NotifyFocus(true);

        Assert.Empty(Reports());
    }

    /// <summary>
    /// The first expected line comes from the assignment fired in the constructor before the
    /// reporter started, the second from the error fired here while it listens. Reading the sink
    /// directly is needed, since Reports filters out this name.
    /// </summary>
    [Fact]
    public void The_ab_test_assignment_made_before_the_start_and_its_errors_are_reported()
    {
        AbTest.Event.FireError("can not parse json");

        Assert.Equal(
            ["ab.test {\"onboarding\":{\"onboarding_tutorial\":\"short_tutorial\"}}", "ab.test {\"error\":\"can not parse json\"}"],
            _sink.Records.Where(r => r.Name == "ab.test").Select(r => r.Name + " " + JsonSerializer.Serialize(r.Map)));
    }

    /// <summary>
    /// Each string becomes a key around the next and the last one the value: a, b, c, d gives three
    /// nested maps with "d" innermost. A single string has no value and gets an empty map.
    /// </summary>
    [Fact]
    public void The_flat_form_nests_strings_and_drops_a_list_with_a_missing_one()
    {
        Assert.Equal("{\"a\":{}}", JsonSerializer.Serialize(AppMetricaManager.GetEvent(["a"])));
        Assert.Equal("{\"a\":\"b\"}", JsonSerializer.Serialize(AppMetricaManager.GetEvent(["a", "b"])));
        Assert.Equal("{\"a\":{\"b\":{\"c\":\"d\"}}}", JsonSerializer.Serialize(AppMetricaManager.GetEvent(["a", "b", "c", "d"])));

        _reporter.SendAppMetricaEvent("x", ["a", null]);
        // The cast selects the dictionary overload, as a bare null would not say which one is
        // meant. Both bad inputs are logged with the event's name and not sent.
        _reporter.SendAppMetricaEvent("y", (IDictionary<string, object?>?)null);

        Assert.Empty(Reports());
        Assert.Contains(_log.Lines, l => l.Message == "[AppMetricaManager] Analytic report error: x has Null member");
        Assert.Contains(_log.Lines, l => l.Message == "[AppMetricaManager] Analytic report error: y dictionary is null");
    }
}
