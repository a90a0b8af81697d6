/*
 * Tests the race results screen on a ResultsRig, which holds the player, the races, tournaments,
 * adverts and card boxes that the screen reads. Most tests build a result, record it with Finish
 * and only then open the screen, since the view is not handed the race result directly; tournament
 * standings are passed to Open as a TournamentInfo instead. The private helpers cover both routes,
 * and the small readers at the end turn widgets into strings that can be compared. Process-wide
 * data is involved, so the class runs in a shared collection.
 */
using System.Globalization;
using Veltrand.Analytics;
using Veltrand.Core.Data;
using Veltrand.Engine.Input;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.UI;
using Veltrand.Game.Tests.UI.Settings;
using Veltrand.Game.Tests.UI.UIBase;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.UI.Popups;
using Veltrand.UI.RaceResult;
using Veltrand.UI.UIBase;
using Result = Veltrand.GamePlay.RaceResult;

namespace Veltrand.Game.Tests.UI.RaceResult;

/// <summary>The results screen on its shipped template: what it shows for each outcome, its tiles, rows and buttons.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class RaceResultsViewTests : IDisposable
{
    /// <summary>The parts of the screen that an outcome shows or hides, by object name.</summary>
    private static readonly string[] Parts =
        ["Winner", "Finished", "RaceComplete", "TryAgain", "First", "FailNotice", "CompleteIcon", "FailIcon", "Table", "PlayerInfo", "Restart", "RewardsTitle"];

    private readonly ResultsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The ways the screen can be reached. Quick is a race without a tournament, the two stage
    /// kinds finish a race of an activated tournament, and the two results kinds open with
    /// standings, with or without a finished race behind them.
    /// </summary>
    public enum Kind
    {
        Quick,
        Stage,
        RetryableStage,
        TournamentResults,
        TournamentResultsNoRace,
    }

    /// <summary>
    /// The last column lists the visible parts in the order of the Parts array, because the test
    /// filters that array and joins the names. A first place after a race shows PlayerInfo in place
    /// of the Table, but without a race the Table stays even for the winner. Of the two lost stages
    /// only the one not marked retryable shows Restart.
    /// </summary>
    public static TheoryData<Kind, int, bool, string> Outcomes => new()
    {
        { Kind.Quick, 1, true, "Winner First PlayerInfo RewardsTitle" },
        { Kind.Stage, 1, true, "RaceComplete First CompleteIcon PlayerInfo RewardsTitle" },
        { Kind.Quick, 3, true, "Finished Table RewardsTitle" },
        { Kind.Quick, 3, false, "Finished Table" },
        { Kind.Stage, 2, true, "TryAgain FailNotice FailIcon Table Restart RewardsTitle" },
        { Kind.RetryableStage, 2, true, "TryAgain FailNotice FailIcon Table RewardsTitle" },
        { Kind.TournamentResults, 1, true, "RaceComplete First CompleteIcon PlayerInfo RewardsTitle" },
        { Kind.TournamentResultsNoRace, 1, false, "RaceComplete First CompleteIcon Table" },
        { Kind.TournamentResultsNoRace, 3, false, "TryAgain FailNotice FailIcon Table" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void EachOutcomeShowsItsLabelsAndEitherThePlayerOrTheOrder(Kind kind, int place, bool reward, string shown)
    {
        var view = Open(kind, place, reward ? Rewarded(500) : null);
        var visible = Parts.Where(p => view.SceneObject.Find(p)!.ActiveSelf);
        Assert.Equal(shown, string.Join(' ', visible));
        Assert.False(view.SceneObject.Find("Advert")!.ActiveSelf);
        Assert.Equal(reward ? 1 : 0, view.RewardWidgets.Count);
    }

    [Fact]
    public void AFirstPlaceShowsThePlayersAvatarNameAndOwnTime()
    {
        _rig.Player.SetPlayerName("Ann");
        var avatar = DataBase.GetAllData<AvatarData>().First();
        // An avatar taken from the shipped data is assigned before opening, so the image on the
        // screen can be compared with that record.
        _rig.Player.Avatar = new DataId<AvatarData>(avatar);
        var view = Open(Kind.Quick, 1, null);
        Assert.Equal("Ann", Text(view, "PlayerInfo/Name"));
        Assert.Equal("01:01.345", Text(view, "PlayerInfo/Time"));
        Assert.Equal(avatar.Image, view.SceneObject.Find("PlayerInfo/Avatar")!.GetComponent<Image>()!.Sprite);
        var car = _rig.Player.CurrentCar!.CarId.Asset!;
        Assert.Equal(car.FullImage, view.SceneObject.Find("Car")!.GetComponent<Image>()!.Sprite);
        Assert.Equal(GirlImages.Instance!.GetImageByCategory(car.Category.Asset), view.SceneObject.Find("Girl")!.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void TheFinishingOrderNamesEachRacerWithItsTimeAndHighlightsThePlayer()
    {
        _rig.Player.SetPlayerName("Ann");
        // The player is put second of four, and the bots are numbered in their own order, so Bot 2
        // stands at place 3. The times step by one second for each place.
        var view = Open(Kind.Quick, 2, null, racers: 4);
        Assert.Equal(["1 Bot 1 01:01.345", "2 Ann 01:02.345", "3 Bot 2 01:03.345", "4 Bot 3 01:04.345"], Rows(view));
        // Only the rows filled by the four racers are compared; the view may hold further row
        // widgets.
        Assert.Equal([false, true, false, false], view.PositionWidgets.Take(4).Select(Highlighted));
    }

    /// <summary>
    /// In the second case places 2 and 4 are taken and nobody holds 3, so the visible rows run 1,
    /// 2, 4 and the last keeps its own number instead of moving up.
    /// </summary>
    public static TheoryData<int, int[], string[]> Standings => new()
    {
        // The player's row, then the opponents by place; a place nobody holds stays empty.
        { 2, [1, 3, 4], ["1 Rival 1", "2 Ann", "3 Rival 3", "4 Rival 4"] },
        { 1, [2, 4], ["1 Ann", "2 Rival 2", "4 Rival 4"] },
        // No opponent left after the player's row: the table stops there.
        { 3, [1, 2], ["1 Rival 1", "2 Rival 2", "3 Ann"] },
    };

    [Theory]
    [MemberData(nameof(Standings))]
    public void TournamentResultsShowTheStandingsWithoutTimes(int place, int[] opponents, string[] rows)
    {
        _rig.Player.SetPlayerName("Ann");
        var stage = ResultsRig.Stage("final", retryable: false);
        var info = new TournamentInfo { Id = ResultsRig.Tournament(stage), Place = place, Racers = [.. opponents.Select(p => ResultsRig.Opponent("Rival " + p, p))] };
        var view = _rig.Open(info);
        Assert.Equal(rows, Rows(view));
        Assert.All(view.PositionWidgets.Where(r => r.SceneObject.ActiveSelf), r => Assert.False(r.SceneObject.Find("Time")!.ActiveSelf));
        // The player's row is merged in for display only. The list handed to the screen must keep
        // its length, as it belongs to the caller.
        Assert.Equal(opponents.Length, info.Racers.Count);
    }

    /// <summary>
    /// Soft money of 12,345 shows as 12.3K, and doubled to 24,690 as 24.7K; experience goes from
    /// 120 to 240. Hard money, parts and the car keep their amounts.
    /// </summary>
    public static TheoryData<bool, bool, string[]> Tiles => new()
    {
        { false, false, ["12.3K", "15", "120", "2", "x1"] },
        { true, false, ["24.7K", "15", "240", "2", "x1"] },
        // Tournament results never double.
        { true, true, ["12.3K", "15", "120", "2", "x1"] },
    };

    [Theory]
    [MemberData(nameof(Tiles))]
    public void TheRewardShowsOneTilePerItemAndTheDoubleMoneyFlagDoublesSoftAndExperience(bool doubleMoney, bool tournament, string[] amounts)
    {
        _rig.Ui.Frame();
        _rig.Player.DoubleMoney = doubleMoney;
        _rig.Ads.Ready = true;
        var stage = ResultsRig.Stage("final", retryable: false);
        var result = Result(tournament ? stage : null, 1, FullReward());
        var view = tournament ? OpenTournament(result, stage) : OpenResult(result);
        Assert.Equal(amounts, TileTexts(view));
        // RewardWidgets holds four entries although five tiles are found under Rewards, so the two
        // counts are not interchangeable.
        Assert.Equal(4, view.RewardWidgets.Count);
        // An advert is ready in all three cases, so only a reward that is already doubled, or
        // tournament results, can keep the button hidden.
        Assert.Equal(!doubleMoney && !tournament, view.SceneObject.Find("Advert")!.ActiveSelf);
    }

    [Fact]
    public void TheAdvertDoublesTheShownRewardOnceWatchedAndThePlayerGetsTheRewardAgain()
    {
        _rig.Ads.Ready = true;
        var appeared = new List<(string?, string?)>();
        // The subscription has to exist before the screen opens, because the appearance is
        // reported while it opens.
        using var subscription = _rig.Ui.Broker.Subscribe<AdAppearedEvent>(e => appeared.Add((e.Placement, e.PlacementId)));
        var view = OpenResult(Result(null, 1, FullReward()));
        Assert.Equal([("race.reward", string.Empty)], appeared);
        // The balance is read after opening, so the later difference is only what watching the
        // advert adds: the 12,345 of the reward once more.
        var soft = _rig.Player.GetMoney(ResultsRig.Soft);

        _rig.Ui.Click(view.SceneObject.Find("Advert")!);
        Assert.Equal(["24.7K", "15", "240", "2", "x1"], TileTexts(view));
        Assert.False(view.SceneObject.Find("Advert")!.ActiveSelf);
        Assert.Equal(soft + 12345, _rig.Player.GetMoney(ResultsRig.Soft));
        Assert.Equal("race.reward", Assert.Single(_rig.Ads.Shown).SourcePlacement);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2400, 1080)]
    public void TheRewardTilesAndTheirAreaKeepClearOfEveryRowOfAFullOrder(int width, int height)
    {
        // The size is set before opening, so the layout is made for it from the start. The pair
        // covers a 16:9 and a wider 20:9 screen.
        _rig.Ui.Host.Ui.ScreenSize = new System.Numerics.Vector2(width, height);
        // Only the Props are taken over, which leaves out the car: four tiles remain to be laid
        // out beside six rows.
        var view = Open(Kind.Stage, 3, new Reward { Props = FullReward().Props }, racers: 6);
        var rows = view.PositionWidgets.Select(r => r.SceneObject).Where(r => r.ActiveInHierarchy).ToList();
        var area = view.SceneObject.Find("Rewards")!;
        Assert.Equal(6, rows.Count);
        Assert.Equal(4, area.Children.Count);
        // The area itself is checked along with its tiles, which makes 5 elements against 6 rows,
        // or 30 pairs. An area reaching over a row would be caught even where no tile does.
        foreach (var element in area.Children.Prepend(area))
        {
            foreach (var row in rows)
            {
                LayoutAssert.Apart(element, row);
            }
        }
    }

    [Fact]
    public void AnEmptyRewardShowsItsTitleAndNoTile()
    {
        // The reward is present but holds nothing, which differs from a null reward: the title
        // still shows.
        var view = OpenResult(Result(null, 1, new Reward()));
        Assert.True(view.SceneObject.Find("RewardsTitle")!.ActiveSelf);
        Assert.Empty(TileTexts(view));
    }

    /// <summary>
    /// Mouse, keyboard and back key are mixed in the first case so that one exit has to cover all
    /// of them. The first press leaves the screen, and those after it must add no race and no
    /// second report.
    /// </summary>
    [Theory]
    [InlineData("click submit click back click")]
    [InlineData("back back")]
    public void LeavingCountsTheRaceReportsTheFunnelOnceAndLeavesHoweverOftenItIsPressed(string presses)
    {
        var view = Open(Kind.Quick, 3, null);
        var races = _rig.Player.RaceCount;
        var button = view.SceneObject.Find("Lobby")!;
        foreach (var press in presses.Split(' '))
        {
            switch (press)
            {
                case "back":
                    _rig.Ui.Tap(Key.Escape);
                    break;
                case "submit":
                    // Enter acts on the selected object, so the button is selected first.
                    _rig.Ui.Host.Ui.Events.SetSelected(button);
                    _rig.Ui.Tap(Key.Enter);
                    break;
                default:
                    _rig.Ui.Click(button);
                    break;
            }
        }

        Assert.Equal(races + 1, _rig.Player.RaceCount);
        var (name, parameters) = Assert.Single(_rig.Funnel);
        Assert.Equal("funnel", name);
        var times = (IReadOnlyDictionary<string, object>)Deepest(parameters);
        Assert.Equal("lobby", times["Type"]);
        // After a plain race the view does not open the lobby screen itself, unlike tournament
        // results, which do so in the next test.
        Assert.Null(_rig.Ui.Manager.GetView(_rig.Ui.Store.LobbyScreen.Asset!));
    }

    [Fact]
    public void LeavingTournamentResultsOpensTheLobby()
    {
        var stage = ResultsRig.Stage("final", retryable: false);
        var view = _rig.Open(new TournamentInfo { Id = ResultsRig.Tournament(stage), Place = 1 });
        _rig.Ui.Click(view.SceneObject.Find("Lobby")!);
        _rig.Ui.Frames(2);
        Assert.NotNull(_rig.Ui.Manager.GetView(_rig.Ui.Store.LobbyScreen.Asset!));
        Assert.Equal(1, _rig.Player.RaceCount);
    }

    [Fact]
    public void RestartRacesTheLostStageAgainThroughTheTournament()
    {
        // A lost stage that is not retryable is the case in which Restart is visible and can be
        // clicked.
        var view = Open(Kind.Stage, 3, null);
        var stage = _rig.Races.LastRaceResult!.FastRace!;
        _rig.Ui.Click(view.SceneObject.Find("Restart")!);
        // The pending race must be the very same stage object as the one just lost, not an equal
        // copy.
        Assert.Same(stage, _rig.Races.PendingRace);
    }

    [Fact]
    public void ResultsWithPostRaceCardsHandOverToThePickACardPopup()
    {
        _rig.Ui.Frame();
        PricedReward Card(int amount) => new()
        {
            Reward = new Reward { Props = [new Reward.PropsCount { Prop = ResultsRig.Soft, Count = amount }] },
            Prices = [new CurrencyAmount(ResultsRig.Hard, 50)],
        };
        // The cards are set up before the race ends, so they are waiting when the results open.
        _rig.Boxes.SetUp(0, [Card(100), Card(200), Card(300)], null);
        Open(Kind.Quick, 1, Rewarded(500));
        var cards = _rig.Ui.Manager.GetView<SelectRewardView>(_rig.Ui.Store.SelectRewardPopup.Asset!);
        // The pattern fails for a missing popup as well as for one opened outside a race, and the
        // message covers both.
        Assert.True(cards is { IsRace: true }, "the pick-a-card popup did not open after the race");
        Assert.Equal(3, cards.Widgets.Count);
    }

    [Fact]
    public void CardsThatArriveAfterTheResultsWereClosedGoWithThem()
    {
        _rig.Ui.Frame();
        _rig.Boxes.SetUp(0, [new PricedReward { Reward = new Reward { Props = [new Reward.PropsCount { Prop = ResultsRig.Soft, Count = 100 }] }, Prices = [new CurrencyAmount(ResultsRig.Hard, 50)] }], null);
        _rig.Finish(Result(null, 1, Rewarded(500)));
        // The screen is shown directly instead of through the opening helper, so the test controls
        // how few frames pass: just one before the loading screen takes over.
        _rig.Ui.Manager.Show(_rig.Ui.Store.RaceResultsScreen.Asset!);
        _rig.Ui.Frame();

        // The race is left at once: the loading screen replaces the results before the cards stand.
        _rig.Ui.Manager.Show(_rig.Ui.Store.LoadingScreen.Asset!);
        // Four more frames give the late cards time to arrive; they may bring back neither the
        // results nor open the popup.
        _rig.Ui.Frames(4);
        Assert.Null(_rig.Ui.Manager.GetView(_rig.Ui.Store.RaceResultsScreen.Asset!));
        Assert.Null(_rig.Ui.Manager.GetView(_rig.Ui.Store.SelectRewardPopup.Asset!));
    }

    [Fact]
    public void NavigateReachesEveryButtonOfTheResults()
    {
        _rig.Ads.Ready = true;
        var view = Open(Kind.Stage, 2, Rewarded(500));
        // Both optional buttons must be visible first. Otherwise the empty list below could pass
        // without having looked at them.
        Assert.True(view.SceneObject.Find("Advert")!.ActiveSelf && view.SceneObject.Find("Restart")!.ActiveSelf);
        Assert.Empty(SettingsRig.Unreachable(view.SceneObject));
    }

    [Fact]
    public void AResultsFrameAllocatesNothingOnceWarm()
    {
        _rig.Ads.Ready = true;
        Open(Kind.Stage, 2, FullReward());
        // Sixty frames let the opening work finish, so only the settled screen is measured.
        _rig.Ui.Frames(60);
        Assert.Equal(0, Veltrand.Tests.Shared.Allocations.SteadyState(_rig.Ui.Frame));
    }

    /// <summary>
    /// Opens the screen for one kind of outcome. The stage is created for all kinds, but Quick does
    /// not use it. The racers count matters only where a race is finished; the kind without a race
    /// has a single rival.
    /// </summary>
    private RaceResultsView Open(Kind kind, int place, Reward? reward, int racers = 5)
    {
        var stage = ResultsRig.Stage("stage", retryable: kind == Kind.RetryableStage);
        switch (kind)
        {
            case Kind.Quick:
                return OpenResult(Result(null, place, reward, racers));
            case Kind.TournamentResultsNoRace:
                // The rival takes the place the player leaves free: 2 when the player is first,
                // otherwise 1. For a player at place 3 this leaves place 2 empty.
                return _rig.Open(new TournamentInfo { Id = ResultsRig.Tournament(stage), Place = place, Racers = [ResultsRig.Opponent("Rival", place == 1 ? 2 : 1)] });
            case Kind.TournamentResults:
                return OpenTournament(Result(stage, place, reward, racers), stage);
            default:
                _rig.Ui.Frame();
                // The tournament is activated before the race is finished, so the result belongs
                // to a running tournament and a restart can go through it.
                _rig.Tournaments.ActivateTournament(ResultsRig.Tournament(stage));
                return OpenResult(Result(stage, place, reward, racers));
        }
    }

    private RaceResultsView OpenResult(Result result)
    {
        // Finish comes first because Open receives no result here; the screen has to find the last
        // recorded one.
        _rig.Finish(result);
        return _rig.Open();
    }

    private RaceResultsView OpenTournament(Result result, FastRaceData stage)
    {
        _rig.Finish(result);
        // The standings repeat the place from the race result, so the two sources cannot disagree
        // about whether the player won.
        return _rig.Open(new TournamentInfo { Id = ResultsRig.Tournament(stage), Place = result.PlayerPlace });
    }

    /// <summary>
    /// A null stage gives a quick race with no tournament; otherwise the stage is raced within its
    /// own tournament. The number of racers includes the player, who is placed at the given
    /// position in the field.
    /// </summary>
    private static Result Result(FastRaceData? stage, int place, Reward? reward, int racers = 5) => new()
    {
        FastRace = stage ?? ResultsRig.Stage("quick", retryable: false),
        Tournament = stage == null ? null : ResultsRig.Tournament(stage),
        PlayerPlace = place,
        Racers = ResultsRig.Field(racers, place),
        Reward = reward,
    };

    private static Reward Rewarded(int soft) => new() { Props = [new Reward.PropsCount { Prop = ResultsRig.Soft, Count = soft }] };

    // Soft 12,345, hard 15, experience 120, two parts and a car.
    private static Reward FullReward()
    {
        // Whichever part and car come first in the data will do, since the tests read only the
        // tiles' amounts.
        var part = DataBase.GetAllData<CarUnitPartData>().First();
        var car = DataBase.GetAllData<CarData>().First();
        return new Reward
        {
            Props =
            [
                new Reward.PropsCount { Prop = ResultsRig.Soft, Count = 12345 },
                new Reward.PropsCount { Prop = ResultsRig.Hard, Count = 15 },
                new Reward.PropsCount { Prop = ResultsRig.Exp, Count = 120 },
                new Reward.PropsCount { Prop = part, Count = 2 },
            ],
            CarTemplates = [new CarInstanceTemplate { Car = car }],
        };
    }

    private static string Text(RaceResultsView view, string path) => view.SceneObject.Find(path)!.GetComponent<TextElement>()!.Text;

    /// <summary>
    /// Collects tiles from the scene under Rewards and not from the view's RewardWidgets, so it
    /// reports what is actually in the tree, in the order the search returns it.
    /// </summary>
    private static string[] TileTexts(RaceResultsView view)
    {
        var tiles = new List<RewardWidget>();
        view.SceneObject.Find("Rewards")!.GetComponentsInChildren(tiles);
        return [.. tiles.Select(t => t.SceneObject.Find("Amount")!.GetComponent<TextElement>()!.Text)];
    }

    /// <summary>
    /// Turns each visible row into "place name time", as in "2 Ann 01:02.345". Where the time is
    /// hidden it is left out, giving "2 Ann", so the same reader serves races and tournament
    /// standings.
    /// </summary>
    private static string[] Rows(RaceResultsView view) =>
        [.. view.PositionWidgets.Where(r => r.SceneObject.ActiveSelf).Select(r =>
        {
            var time = r.SceneObject.Find("Time")!;
            var text = r.SceneObject.Find("Place")!.GetComponent<TextElement>()!.Text + " " + r.SceneObject.Find("Name")!.GetComponent<TextElement>()!.Text;
            return time.ActiveSelf ? text + " " + time.GetComponent<TextElement>()!.Text : text;
        })];

    // The player's rows are yellow, the others slate.
    private static bool Highlighted(ResultPositionWidget row) => row.GetComponent<Image>()!.Color.R > 0.9f;

    /// <summary>
    /// Steps down three nested dictionaries to the innermost parameters of the funnel event. Single
    /// throws unless a level has exactly one entry, so the helper also checks the nesting: an extra
    /// key on the way fails the test.
    /// </summary>
    private static object Deepest(IReadOnlyDictionary<string, object> parameters)
    {
        object at = parameters;
        for (var i = 0; i < 3; i++)
        {
            at = ((IReadOnlyDictionary<string, object>)at).Values.Single();
        }

        return at;
    }
}
