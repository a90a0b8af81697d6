/*
 * Opens the start screen of a tournament race and checks what it shows and where its buttons lead.
 * Most tests build a one-stage tournament with Race, often with a loot box from Box, and pass both
 * to Open, which shows the view, hands it the race and runs a few frames. The data is added to the
 * harness before the view opens, and retries are spent before that too, since the checks read the
 * screen as first laid out. A fixed clock replaces the time service, so times on the screen can be
 * compared with the moment the retries were spent.
 */
using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.Core.l10n;
using Veltrand.Engine.Input;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.UI;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.UI.Settings;
using Veltrand.Game.Tests.UI.UIBase;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.UI.Garage;
using Veltrand.UI.Tournaments;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.Tournaments;

/// <summary>The start screen of a tournament race on its shipped template: name, rewards, the box's contents, retries, start and Back.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class StartRaceScreenTests : IDisposable
{
    /// <summary>
    /// Shared by the clock bound below and by the retries spent in the tests, so the recovery time
    /// starts at full length when the screen opens.
    /// </summary>
    private static readonly MetaTime Now = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));

    private readonly UiHarness _ui = new((b, m) =>
    {
        b.BindInstance(new FixedClock()).As<MetaTimeService>();
        TournamentRig.Services(b, m);
    });

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Read again at each use instead of being kept in a field, so it follows the current instance.
    /// </summary>
    private static PropSettings Props => PropSettings.Instance!;

    [Fact]
    public void TheFirstStreetCupStageShowsItsNameFirstPlaceAmountsAndTheBronzeBoxContentsInOrder()
    {
        var cup = DataBase.GetAllData<TournamentData>().Single(t => t.Name == "tournament.street_cup");
        var stage = cup.FastRaces[0].Asset!;
        // The stage number passed here is what the title ends with: the localized cup name
        // followed by " 1".
        var view = Open(new TournamentInfo { Id = cup }, stage, 1);

        Assert.Equal(LocalizationManager.Instance.GetLocalizedString(cup.Name) + " 1", Text(view, "Name"));
        Assert.Equal(stage.Image, view.SceneObject.Find("Frame/Picture")!.GetComponent<Image>()!.Sprite);
        var first = stage.Rewards.GetRewardsByPlace(1)!;
        // A reward tile holds its prop either in Currency or in its inner Prop widget; taking
        // whichever is set lets both kinds be compared, in order, with the first-place reward.
        Assert.Equal(first.Reward.Props.Select(p => p.Prop.Asset), view.StandardRewardWidgets.Select(w => (PropData?)w.Currency ?? w.Prop.Prop));
        // This amount comes from the shipped data, so a change to the first stage's reward has to
        // be made here as well.
        Assert.Equal("300", Text(view.StandardRewardWidgets[0].SceneObject, "Amount"));
        // The box's weighted rewards are flattened in their stored order and the weights play no
        // part: the screen lists what the box may hold, not what a draw would give.
        var contents = first.LootBox.Asset!.Rewards.SelectMany(r => r.Reward.Props).ToList();
        Assert.Equal(contents.Select(p => (p.Prop.Asset, p.Count)), view.RandomRewardWidgets.Select(w => (w.Prop.Prop, w.Prop.Count)));
    }

    /// <summary>
    /// The screen has three pips and each retry spent puts one out: with 2 spent, 3 - 2 = 1 stays
    /// lit. A race that cannot be retried hides the whole area but can still be started.
    /// </summary>
    public static TheoryData<bool, int, int, bool> Retries => new()
    {
        // retryable, retries spent → active pips (-1: no retry area), start shown
        { false, 0, -1, true },
        { true, 0, 3, true },
        { true, 2, 1, true },
        { true, 3, 0, false },
    };

    [Theory]
    [MemberData(nameof(Retries))]
    public void RetriesShowAsPipsAndNoneLeftTradesStartForTheTimeUntilAllAreBack(bool retryable, int spent, int active, bool start)
    {
        var (tournament, race) = Race(retryable);
        // The record is created here if the tournament has none yet, so retries can be spent on it
        // before the screen reads them.
        var record = tournament.GetFastRaceInfo(race, createIfMissing: true)!;
        for (var i = 0; i < spent; i++)
        {
            record.DecrementRetryCounter(Now);
        }

        var view = Open(tournament, race, 2);
        var area = view.SceneObject.Find("Retries")!;
        Assert.Equal(active >= 0, area.ActiveSelf);
        if (active >= 0)
        {
            // A pip counts as lit when its colour is exactly this yellow. With one retry left the
            // expected sequence is true, false, false, which also fixes that the pips go out from
            // the right.
            var pips = Enumerable.Range(0, 3).Select(i => area.Find("Pip" + i)!.GetComponent<Graphic>()!.Color == Color("#f1c40f"));
            Assert.Equal(Enumerable.Range(0, 3).Select(i => i < active), pips);
        }

        Assert.Equal(start, view.SceneObject.Find("Start")!.ActiveSelf);
        var timer = view.SceneObject.Find("Timer")!;
        // The timer takes the place of Start when no retry is left. It stays hidden both with
        // retries to spare and for a race without retries, where active is -1.
        Assert.Equal(active == 0, timer.ActiveSelf);
        // The lower bound of 23.99 hours leaves the running timer 36 seconds of slack.
        if (active == 0)
        {
            // Three retries of 8 hours to recover, less the frames since the screen opened.
            Assert.InRange(timer.GetComponent<Veltrand.UI.UIBase.Timer>()!.Current.TotalHours, 23.99, 24);
        }
    }

    /// <summary>
    /// The window is four tiles wide and each press moves it by one tile. With 6 tiles, two presses
    /// on Next show tiles 3 to 6 and hide Next, as the end is reached; one press back shows 2 to 5
    /// with both buttons. Four tiles fit at once, so neither button shows.
    /// </summary>
    public static TheoryData<int, int, int, int, int, bool, bool> Paging => new()
    {
        // tiles, next presses, previous presses → first and last visible tile (1-based), previous and next shown
        { 6, 0, 0, 1, 4, false, true },
        { 6, 1, 0, 2, 5, true, true },
        { 6, 2, 0, 3, 6, true, false },
        { 6, 2, 1, 2, 5, true, true },
        { 4, 0, 0, 1, 4, false, false },
    };

    [Theory]
    [MemberData(nameof(Paging))]
    public void TheBoxContentsPageFourAtATime(int tiles, int next, int previous, int firstShown, int lastShown, bool previousShown, bool nextShown)
    {
        var (tournament, race) = Race(true, Box(tiles));
        var view = Open(tournament, race, 1);
        for (var i = 0; i < next; i++)
        {
            _ui.Click(view.SceneObject.Find("LootBox/Next")!);
        }

        for (var i = 0; i < previous; i++)
        {
            _ui.Click(view.SceneObject.Find("LootBox/Previous")!);
        }

        Assert.Equal(tiles, view.RandomRewardWidgets.Count);
        // Tiles outside the window still exist and are merely inactive, hence the full count
        // above. For 6 tiles after one press on Next the expected states are false, true, true,
        // true, true, false.
        Assert.Equal(Enumerable.Range(1, tiles).Select(n => n >= firstShown && n <= lastShown), view.RandomRewardWidgets.Select(w => w.SceneObject.ActiveSelf));
        Assert.Equal(previousShown, view.SceneObject.Find("LootBox/Previous")!.ActiveSelf);
        Assert.Equal(nextShown, view.SceneObject.Find("LootBox/Next")!.ActiveSelf);
    }

    /// <summary>
    /// A missing first-place row differs from an empty one: with "none" both groups stay visible as
    /// laid out, though no reward tile is made, while a row that lacks one half hides the group for
    /// that half.
    /// </summary>
    public static TheoryData<string, bool, bool> Rows => new()
    {
        // the first-place row → first-place group shown, box group shown
        { "none", true, true },
        { "reward", true, false },
        { "box", false, true },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void AGroupWithNothingToShowHidesAndARaceWithoutAFirstPlaceRowKeepsTheLayout(string row, bool standard, bool random)
    {
        var soft = new Reward { Props = [new Reward.PropsCount { Prop = Props.SoftCurrency.Asset, Count = 12500 }] };
        // The "box" row pairs an empty reward with a box of two amounts, so the first-place group
        // has no content; the "reward" row has no box at all.
        RewardTable.RewardByPlace[] places = row switch
        {
            "reward" => [new(soft)],
            "box" => [new(new Reward(), Box(2))],
            _ => [],
        };
        var (tournament, race) = Race(false, table: new RewardTable(places));
        var view = Open(tournament, race, 1);

        Assert.Equal(standard, view.SceneObject.Find("FirstPlace")!.ActiveSelf);
        Assert.Equal(random, view.SceneObject.Find("LootBox")!.ActiveSelf);
        Assert.Equal(row == "reward" ? 1 : 0, view.StandardRewardWidgets.Count);
        if (row == "reward")
        {
            // 12500 is used because it is large enough to be shortened, to thousands with one
            // decimal.
            Assert.Equal("12.5K", Text(view.StandardRewardWidgets[0].SceneObject, "Amount"));
        }
    }

    [Theory]
    [InlineData(Key.Escape, null)]
    [InlineData(null, GamepadButton.East)]
    [InlineData(null, null)]
    public void BackOpensTheTournamentScreen(Key? key, GamepadButton? button)
    {
        var (tournament, race) = Race(true);
        var view = Open(tournament, race, 1);
        // The row with neither key nor gamepad button tests the Back button on the screen itself.
        if (key == null && button == null)
        {
            _ui.Click(view.SceneObject.Find("Back")!);
        }
        else
        {
            _ui.Tap(key, button);
        }

        _ui.Frames(2);
        Assert.Same(_ui.Store.TournamentScreen.Asset, _ui.Manager.GetCurrentScreen());
        // The tournament screen must receive the very TournamentInfo this screen was opened with,
        // not another one for the same cup.
        Assert.Same(tournament, _ui.Manager.GetView<TournamentView>(_ui.Store.TournamentScreen.Asset!)!.Tournament);
    }

    [Fact]
    public void StartOpensTheGarageAndNavigateReachesEveryButton()
    {
        var (tournament, race) = Race(true, Box(6));
        var view = Open(tournament, race, 1);
        // Six tiles and one press on Next put the window in the middle, where both paging buttons
        // show. At either end one of them would be hidden and left out of the navigation check.
        _ui.Click(view.SceneObject.Find("LootBox/Next")!);
        Assert.Empty(SettingsRig.Unreachable(view.SceneObject));

        _ui.Click(view.SceneObject.Find("Start")!);
        _ui.Frames(2);
        var garage = _ui.Manager.GetView<GarageView>(_ui.Store.GarageScreen.Asset!);
        Assert.NotNull(garage);
        Assert.Same(_ui.Store.GarageScreen.Asset, _ui.Manager.GetCurrentScreen());
        Assert.True(garage.IsRace);
        Assert.Same(tournament, garage.Tournament);
        Assert.Same(race, garage.Race);
    }

    [Theory]
    // prop → background sprite (null: hidden; "" as laid out), text (null: hidden), pattern shown, icon shown, card shown
    [InlineData("soft", "ui/rewards/back_soft", "5", null, true, false)]
    [InlineData("hard", "ui/rewards/back_hard", "5", null, true, false)]
    [InlineData("exp", "ui/rewards/back_xp", "5", null, true, false)]
    [InlineData("box", "ui/rewards/back_box", null, "BoxPattern", true, false)]
    [InlineData("part", "ui/quality/quality_common_reward", "Pistons", "PartPattern", true, false)]
    [InlineData("card", null, "x5", "CardPattern", false, true)]
    [InlineData("fuel", "", null, null, true, false)]
    public void ABoxTileShowsEachKindOfContentInItsOwnWay(string kind, string? back, string? text, string? pattern, bool icon, bool card)
    {
        // The part is picked by name because its row expects a fixed text and quality background.
        // For the box and the card any entry will do, as their expected values are the same for
        // all or are read from the entry.
        PropData prop = kind switch
        {
            "soft" => Props.SoftCurrency.Asset!,
            "hard" => Props.HardCurrency.Asset!,
            "exp" => Props.ExpProp.Asset!,
            "box" => DataBase.GetAllData<LootBoxData>().First(),
            "part" => DataBase.GetAllData<CarUnitPartData>().First(p => p.Name == "part_pistons"),
            "card" => DataBase.GetAllData<CarCardData>().First(),
            _ => Props.Fuel.Asset!,
        };
        var reward = new Reward { Props = [new Reward.PropsCount { Prop = prop, Count = 5 }] };
        // One weighted reward with one prop gives exactly one tile, which the Single call below
        // depends on.
        var box = DataFixtures.Make<LootBoxData>("box_one", b => b.Rewards = [new LootBoxData.WeightedReward { Reward = reward }]);
        _ui.Data.Add(box);
        var (tournament, race) = Race(false, box);
        var tile = Open(tournament, race, 1).RandomRewardWidgets.Single().SceneObject;

        var backImage = tile.Find("Back")!;
        Assert.Equal(back != null, backImage.ActiveSelf);
        if (back != null)
        {
            Assert.Equal(back, backImage.GetComponent<Image>()!.Sprite);
        }

        Assert.Equal(text != null, tile.Find("Text")!.ActiveSelf);
        if (text != null)
        {
            Assert.Equal(text, Text(tile, "Text"));
        }

        foreach (var name in new[] { "BoxPattern", "PartPattern", "CardPattern" })
        {
            // With a null pattern no name matches, so all three patterns must be hidden.
            Assert.Equal(name == pattern, tile.Find(name)!.ActiveSelf);
        }

        Assert.Equal(icon, tile.Find("Icon")!.ActiveSelf);
        // A box shows one shared icon in place of its own image. The sprite is checked even for a
        // card, whose icon is hidden, so it must be set there too.
        Assert.Equal(kind == "box" ? "ui/rewards/box_icon" : prop.Image, tile.Find("Icon")!.GetComponent<Image>()!.Sprite);
        Assert.Equal(card, tile.Find("Card")!.ActiveSelf);
        if (card)
        {
            // A card tile takes its picture and name from the car the card refers to, not from the
            // card itself.
            var car = ((CarCardData)prop).Car.Asset!;
            Assert.Equal(car.FullImage, tile.Find("Card/Car")!.GetComponent<Image>()!.Sprite);
            Assert.Equal(LocalizationManager.Instance.GetLocalizedString(car.Title), Text(tile, "Card/Name"));
        }
    }

    /// <summary>
    /// Throws on a malformed hex string, so a typing mistake in a test cannot pass as some default
    /// colour.
    /// </summary>
    private static Veltrand.Engine.Rendering.Color Color(string hex) =>
        Veltrand.Engine.Rendering.Color.TryParseHex(hex, out var color) ? color : throw new ArgumentException(hex, nameof(hex));

    private static string Text(BehaviourView view, string path) => Text(view.SceneObject, path);

    /// <summary>
    /// A wrong path or an object without a TextElement ends in a null reference exception here,
    /// which fails the test.
    /// </summary>
    private static string Text(Veltrand.Engine.Scenes.SceneObject root, string path) => root.Find(path)!.GetComponent<TextElement>()!.Text;

    // A box of <paramref name="count"/> soft-currency amounts, 100, 200, ...
    private LootBoxData Box(int count)
    {
        // Each amount sits in a weighted reward of its own, so Box(6) gives six tiles, from 100 to
        // 600. The count is part of the name, which sets boxes of different sizes apart.
        var box = DataFixtures.Make<LootBoxData>("box_" + count, b => b.Rewards =
        [
            .. Enumerable.Range(1, count).Select(i => new LootBoxData.WeightedReward
            {
                Reward = new Reward { Props = [new Reward.PropsCount { Prop = Props.SoftCurrency.Asset, Count = i * 100 }] },
            }),
        ]);
        _ui.Data.Add(box);
        return box;
    }

    // A one-stage tournament named "Night Cup" whose stage pays a first-place box (none: soft currency alone).
    private (TournamentInfo Tournament, FastRaceData Race) Race(bool retryable, LootBoxData? box = null, RewardTable? table = null)
    {
        // A table passed in replaces the default one completely, and the box argument then has no
        // effect. By default first place pays 300 soft currency plus the box, if there is one.
        var soft = new Reward { Props = [new Reward.PropsCount { Prop = Props.SoftCurrency.Asset, Count = 300 }] };
        var race = DataFixtures.Make<FastRaceData>("stage_night", r =>
        {
            r.Retryable = retryable;
            r.Image = "ui/events/fast_harbour_night";
            r.Rewards = table ?? new RewardTable([new RewardTable.RewardByPlace(soft, box)]);
        });
        var cup = DataFixtures.Make<TournamentData>("tournament_night", t =>
        {
            t.Name = "Night Cup";
            t.FastRaces = [race];
        });
        _ui.Data.Add(race);
        _ui.Data.Add(cup);
        return (new TournamentInfo { Id = cup }, race);
    }

    private StartRaceView Open(TournamentInfo tournament, FastRaceData race, int number)
    {
        var config = _ui.Store.StartEpisodeRaceScreen.Asset!;
        // The race is handed over in the Show callback, so the view has it before the three frames
        // below run.
        _ui.Manager.Show<StartRaceView>(config, v => v.SetRaceInfo(tournament, race, number));
        _ui.Frames(3);
        return _ui.Manager.GetView<StartRaceView>(config) ?? throw new InvalidOperationException("the screen did not open");
    }

    /// <summary>
    /// Gives the same instant at each read, so time does not pass between spending a retry and
    /// opening the screen.
    /// </summary>
    private sealed class FixedClock : MetaTimeService
    {
        public override MetaTime Time => Now;
    }
}
