/*
 * Opens the tournament list through a TournamentRig and checks its cards, its carousel and what a
 * press does. A test builds tournaments, registers them with Use and sets up the player or the
 * progress, then calls OpenList and reads the cards. Carousel tests drag with the pointer and
 * compare the cards' x positions with the start point and step held here; most then run 60 frames
 * so that the eased move can end. The tests on single cards read the card's status and the
 * visibility of its named children.
 */
using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.Engine.Input;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.Game.Tests.GamePlay;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.UI.Popups;
using Veltrand.UI.Tournaments;

namespace Veltrand.Game.Tests.UI.Tournaments;

/// <summary>The tournament list on its shipped templates: the cards, their order and carousel, and what a card press or a buy does.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class TournamentListTests : IDisposable
{
    // The template's carousel: the first card at -840, the finish point at 840, a step of 520 + 40.
    private const float Start = -840f;
    private const float Step = 560f;

    /// <summary>
    /// The colour a card gives its level or score text when the player falls short of it.
    /// </summary>
    private static readonly Color Red = Color.FromBytes(0xe7, 0x4c, 0x3c);

    private readonly TournamentRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Each set-up changes a tournament that needs level 1 and score 0, so whatever it adds is the
    /// only obstacle. A missing score turns red but neither locks the card nor shows a requirement;
    /// with level and score both missing, the text names the level. A price does not lock the card
    /// either, it adds the Buy button.
    /// </summary>
    public static TheoryData<string, Action<TournamentData>, string?, bool, bool, bool, bool> Cards() => new()
    {
        // because, set-up, requirement text (null: none shown), locked, level red, score red, buy shown
        { "open to all", _ => { }, null, false, false, false, false },
        { "a level above the player's", t => t.NeededLevel = 5, "Reach level 5", true, true, false, false },
        { "only the score missing", t => t.NeededScore = 100_000, null, false, false, true, false },
        { "a category not owned", t => t.Category = MetaTestData.Named<CarCategoryData>("category_sport"), "Get a Sport", true, false, false, false },
        { "a model not owned", t => t.Model = MetaTestData.Named<CarData>("car_titan"), "Get Titan", true, false, false, false },
        { "another tournament to win", t => t.WinAnotherTournament = TournamentRig.Tournament("first", init: f => f.Name = "tournament.street_cup"), "Finish \"Street Cup\"", true, false, false, false },
        { "a level and a score missing", t => (t.NeededLevel, t.NeededScore) = (9, 100_000), "Reach level 9", true, true, true, false },
        { "a price not paid", t => t.Price = new CurrencyAmount(TournamentRig.Soft, 300), null, false, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void ACardShowsWhatStandsInTheWay(string because, Action<TournamentData> setUp, string? requirement, bool locked, bool levelRed, bool scoreRed, bool buy)
    {
        // The player's one added car. The category and model rows expect it to match neither the
        // Sport category nor the Titan.
        _rig.AddCar("car_kestrel", current: true);
        var tournament = TournamentRig.Tournament("cup", init: t =>
        {
            (t.NeededLevel, t.NeededScore) = (1, 0);
            setUp(t);
        });
        _rig.Use(tournament);
        var card = _rig.Card(_rig.OpenList(), tournament).SceneObject;

        // The comparison with null is evaluated first, so this says that the requirement is shown
        // exactly when the row expects one. The row's description is the failure message.
        Assert.True(requirement != null == TournamentRig.Shown(card, "Requirement"), because);
        if (requirement != null)
        {
            Assert.Equal(requirement, TournamentRig.Text(card, "Requirement"));
        }

        // The lock and the arrow exclude each other: a card shows one or the other.
        Assert.Equal((locked, !locked), (TournamentRig.Shown(card, "Locked"), TournamentRig.Shown(card, "Arrow")));
        Assert.Equal(levelRed, card.Find("Level")!.GetComponent<TextElement>()!.Color == Red);
        Assert.Equal(scoreRed, card.Find("Score")!.GetComponent<TextElement>()!.Color == Red);
        Assert.Equal(buy, TournamentRig.Shown(card, "Buy"));
        Assert.False(TournamentRig.Shown(card, "Cooldown"));
        Assert.Equal($"Level {tournament.NeededLevel}", TournamentRig.Text(card, "Level"));
    }

    /// <summary>
    /// The share is shown in whole percent: 1 of 3 gives 33%. A tournament without races shows 0%
    /// even though there is no number to divide by.
    /// </summary>
    [Theory]
    // races, races won, progress shown
    [InlineData(3, 1, "Progress: 33%")]
    [InlineData(3, 3, "Progress: 100%")]
    [InlineData(0, 0, "Progress: 0%")]
    public void AnAvailableCardShowsTheShareOfItsRacesWon(int races, int won, string progress)
    {
        var tournament = TournamentRig.Tournament("cup", stages: races);
        _rig.Use(tournament);
        // The wins are recorded before the list opens, so the card has them from its first layout.
        TournamentRig.Win(_rig.Tournaments.GetTournamentInfo(tournament), won);
        var card = _rig.Card(_rig.OpenList(), tournament).SceneObject;

        Assert.True(TournamentRig.Shown(card, "Progress"));
        Assert.Equal(progress, TournamentRig.Text(card, "Progress"));
    }

    [Fact]
    public void ACoolingDownCardCountsDownAndTakesItsNewStatusWhenTheTimerRunsOut()
    {
        _rig.AddCar("car_kestrel", current: true);
        var tournament = TournamentRig.Tournament("cup");
        _rig.Use(tournament);
        var info = _rig.Tournaments.GetTournamentInfo(tournament);
        // Counted from the container's own clock, the one bound for the screens, and set before
        // the list opens so that the card starts out cooling down.
        info.ReadyTime = _rig.Ui.Container.Resolve<MetaTimeService>().Time + TimeSpan.FromHours(2);
        var card = _rig.Card(_rig.OpenList(), tournament);

        Assert.True(card.Status!.CoolDown);
        Assert.True(TournamentRig.Shown(card.SceneObject, "Cooldown"));
        Assert.False(TournamentRig.Shown(card.SceneObject, "Requirement"));
        Assert.True(TournamentRig.Shown(card.SceneObject, "Locked"));

        // The cool-down is over: the timer's end asks for the status again, once.
        info.ReadyTime = default;
        var timer = card.SceneObject.Find("Cooldown")!.GetComponent<Veltrand.UI.UIBase.Timer>()!;
        // Ends the timer by hand in place of a two-hour wait. ReadyTime had to be cleared first,
        // as the card reads its status anew when the timer expires and would otherwise still find
        // the cool-down. The checks follow without a frame between, and the empty OnExpired shows
        // that the card does not stay subscribed.
        timer.ResetTime();
        Assert.False(card.Status!.CoolDown);
        Assert.True(TournamentRig.Shown(card.SceneObject, "Arrow"));
        Assert.False(TournamentRig.Shown(card.SceneObject, "Cooldown"));
        Assert.Equal(0, timer.OnExpired.Count);
    }

    [Fact]
    public void TheCarouselLaysTheCardsOutBySortingOrder()
    {
        var third = TournamentRig.Tournament("third", init: t => t.SortingOrder = 3);
        var first = TournamentRig.Tournament("first", init: t => t.SortingOrder = 1);
        var second = TournamentRig.Tournament("second", init: t => t.SortingOrder = 2);
        // Passed in neither ascending nor descending order, so a list that kept the order given
        // would fail.
        _rig.Use(third, first, second);
        var list = _rig.OpenList();

        Assert.Equal([first, second, third], list.SortedTournaments);
        // The three cards stand at -840, -280 and 280.
        Assert.Equal([Start, Start + Step, Start + (2 * Step)], new[] { first, second, third }.Select(t => X(_rig.Card(list, t).SceneObject)));
    }

    /// <summary>
    /// Three cards end at 280, short of the finish point. The fourth stands at -840 + 3 * 560 =
    /// 840, on the finish point itself, and from that count on the row can be dragged.
    /// </summary>
    [Theory]
    // cards, whether the carousel drags
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void FewCardsStayPutAndVisible(int count, bool draggable)
    {
        _rig.Use([.. Enumerable.Range(0, count).Select(i => TournamentRig.Tournament("cup" + i, init: t => t.SortingOrder = i))]);
        var list = _rig.OpenList();
        Assert.Equal(draggable, list.Scroll!.IsDraggable);
        Assert.All(list.Widgets, w => Assert.True(w.SceneObject.ActiveSelf));
        if (!draggable)
        {
            // The same drag moves a row of eight by three steps, so a row that stays put here does
            // so because it is not draggable.
            _rig.Drag(list.Scroll.Cards[0].SceneObject, -12f, -12f);
            _rig.Ui.Frames(60);
            Assert.Equal(Start, list.Scroll.Cards[0].AnchoredPosition.X, 0.5f);
        }
    }

    /// <summary>
    /// Two more pixels in a frame make the difference between two and three steps, and three is the
    /// limit however far the pointer goes. A drag to the right from the start point has no room and
    /// gives 0. Two steps left put the first card at -840 - 2 * 560 = -1960.
    /// </summary>
    [Theory]
    // one drag: the pixels the pointer moves a frame (the first one past the drag threshold), the steps the row moves
    [InlineData(new[] { -10f }, -2)]
    [InlineData(new[] { -12f }, -3)]
    [InlineData(new[] { -60f, -60f, -60f }, -3)]
    [InlineData(new[] { 12f }, 0)]
    public void ADragMovesWholeStepsAtMostThreeAndNotPastTheStartPoint(float[] moves, int steps)
    {
        var list = EightCards();
        _rig.Drag(list.Scroll!.Cards[1].SceneObject, moves);
        _rig.Ui.Frames(60);

        Assert.Equal(Start + (steps * Step), list.Scroll.Cards[0].AnchoredPosition.X, 0.5f);
        Assert.Null(list.Scroll.Move);
    }

    [Fact]
    public void ADragThatWouldPushTheLastCardPastTheFinishPointStopsItThere()
    {
        var list = EightCards();
        var cards = list.Scroll!.Cards;
        _rig.Drag(cards[1].SceneObject, -12f);
        _rig.Ui.Frames(60);
        // After three steps card 4 stands at -280, where card 1 was before the first drag, so the
        // second drag again grabs a card in view.
        _rig.Drag(cards[4].SceneObject, -12f);
        _rig.Ui.Frames(60);

        // Three steps, then one: the eighth card stands exactly at the finish point.
        Assert.Equal(-Start, cards[7].AnchoredPosition.X, 0.5f);
        // Four steps in all: the first card goes from -840 to -3080 and is switched off, while the
        // last goes from 3080 to 840. Card 3, one step left of the start point at -1400, is still
        // active.
        Assert.Equal(Start - (4 * Step), cards[0].AnchoredPosition.X, 0.5f);
        Assert.False(cards[0].SceneObject.ActiveSelf);
        Assert.True(cards[3].SceneObject.ActiveSelf);
    }

    [Fact]
    public void ReversingDuringADragStopsTheMoveWhereItIsAndTheNextFrameMovesBack()
    {
        var list = EightCards();
        var first = list.Scroll!.Cards[0];
        var events = _rig.Ui.Host.Ui.Events;
        var at = TournamentRig.Centre(list.Scroll.Cards[1].SceneObject);
        // The pointer is driven by hand instead of through Drag, because the test has to look at
        // the row while the button is still held.
        events.SetPointer(0, at, pressed: true);
        _rig.Ui.Frame();
        events.SetPointer(0, at += new System.Numerics.Vector2(-12f, 0f), pressed: true);
        _rig.Ui.Frames(4);
        var stopped = first.AnchoredPosition.X;
        // After four frames the move must be under way but unfinished: at least one unit from the
        // start point and one short of the full three steps.
        Assert.InRange(stopped, Start - (3 * Step) + 1f, Start - 1f);

        events.SetPointer(0, at += new System.Numerics.Vector2(6f, 0f), pressed: true);
        _rig.Ui.Frames(3);
        // Compared without a tolerance: the first frame of the reversal stops the row dead, and
        // further frames with the pointer at rest do not move it.
        Assert.Equal(stopped, first.AnchoredPosition.X);
        Assert.Null(list.Scroll.Move);

        // The next frame of the same drag moves right, eased up to the start point.
        events.SetPointer(0, at += new System.Numerics.Vector2(6f, 0f), pressed: true);
        // The pointer is still down during these frames, so the move back runs to its end before
        // the release.
        _rig.Ui.Frames(60);
        events.SetPointer(0, at, pressed: false);
        _rig.Ui.Frame();
        Assert.Equal(Start, first.AnchoredPosition.X, 0.5f);
    }

    [Theory]
    // active, available → the screen opens on it (activated when it was not), or nothing happens
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void ACardPressResumesOrOpensItsTournamentOrDoesNothing(bool active, bool available, bool opens)
    {
        var other = TournamentRig.Tournament("other");
        var cup = TournamentRig.Tournament("cup", init: t => t.NeededLevel = available ? 1 : 9);
        _rig.Use(cup, other);
        // One tournament is active in each row. In the inactive rows it is the other one, so the
        // press has to switch to the cup, or leave the other active when level 9 is out of reach.
        _rig.Tournaments.ActivateTournament(active ? cup : other);
        var list = _rig.OpenList();

        // The click lands on the title, a child of the card, so the press has to work from there
        // too.
        _rig.Ui.Click(_rig.Card(list, cup).SceneObject.Find("Title")!);
        _rig.Ui.Frames(2);

        var screen = _rig.Manager.GetView<TournamentView>(_rig.Store.TournamentScreen.Asset!);
        Assert.Equal(opens, screen != null);
        Assert.Equal(opens, _rig.Tournaments.ActiveTournament?.Id.Guid == cup.Guid);
        if (opens)
        {
            Assert.Same(_rig.Tournaments.GetTournamentInfo(cup), screen!.Tournament);
        }
    }

    /// <summary>
    /// The price is 300: with 500 the purchase leaves 200, and 299, one short, leaves the money
    /// untouched and opens the popup.
    /// </summary>
    [Theory]
    // soft currency held → bought (and the card open), or the not-enough-money popup
    [InlineData(500, true)]
    [InlineData(299, false)]
    public void TheBuyButtonBuysWhenThePlayerCanPayAndElseOpensTheNoMoneyPopup(int money, bool bought)
    {
        var cup = TournamentRig.Tournament("cup", init: t => t.Price = new CurrencyAmount(TournamentRig.Soft, 300));
        _rig.Use(cup);
        _rig.Player.Inventory.SetPropsValue(TournamentRig.Soft, money);
        var card = _rig.Card(_rig.OpenList(), cup);

        _rig.Ui.Click(card.SceneObject.Find("Buy")!);
        _rig.Ui.Frames(2);

        Assert.Equal(bought, _rig.Tournaments.GetTournamentInfo(cup).IsBought);
        Assert.Equal(bought ? money - 300 : money, _rig.Player.SoftMoney);
        // The card in hand is the one taken before the purchase, so its status must be renewed in
        // place, without reopening the list.
        Assert.Equal(bought, card.Status!.Available);
        Assert.Equal(!bought, TournamentRig.Shown(card.SceneObject, "Buy"));
        Assert.Equal(!bought, _rig.Manager.GetView<NoMoneyView>(_rig.Store.NoMoneyPopup.Asset!) != null);
    }

    [Theory]
    [InlineData(Key.Escape, null)]
    [InlineData(null, GamepadButton.East)]
    public void BackLeadsFromTheListToTheModeChoice(Key? key, GamepadButton? button)
    {
        _rig.Use(TournamentRig.Tournament("cup"));
        _rig.OpenList();
        _rig.Ui.Tap(key, button);
        _rig.Ui.Frames(2);
        // Looks for the popup's config among the manager's widgets, since it opens on top of a
        // screen and is not the current screen itself.
        Assert.Contains(_rig.Manager.Widgets, c => ReferenceEquals(c, _rig.Store.ModeSelectionPopup.Asset));
    }

    [Fact]
    public void NavigateReachesEveryButtonOfTheList()
    {
        // The price gives this card a Buy button, so the walk has to reach a button inside a card
        // besides the cards themselves.
        var cup = TournamentRig.Tournament("cup", init: t => t.Price = new CurrencyAmount(TournamentRig.Soft, 300));
        _rig.Use(cup, TournamentRig.Tournament("other"));
        var list = _rig.OpenList();
        var buttons = TournamentRig.All<Selectable>(list.SceneObject).Where(b => b.IsInteractable()).Select(b => b.SceneObject).ToHashSet();
        var reached = new HashSet<Veltrand.Engine.Scenes.SceneObject>();
        // A fixed walk written for two cards in this layout, noting the selection after each key.
        // A button added or moved may need another key here, even when navigation to it works.
        foreach (var key in new[] { Key.Down, Key.Right, Key.Left, Key.Down, Key.Up, Key.Left })
        {
            _rig.Ui.Tap(key);
            if (_rig.Ui.Host.Ui.Events.Selected is { } selected)
            {
                reached.Add(selected);
            }
        }

        // Compares paths so that a failure names the buttons that were not reached.
        Assert.Empty(buttons.Except(reached).Select(b => b.Path));
    }

    [Fact]
    public void ClosingTheListUnbindsAndDestroysItsCards()
    {
        _rig.Use(TournamentRig.Tournament("cup"));
        var list = _rig.OpenList();
        // Taken before the list closes, because the list has dropped its widgets by the time the
        // card is checked.
        var card = list.Widgets[0];
        _rig.Manager.Show(_rig.Store.EmptyScreen.Asset!);
        _rig.Ui.Frames(3);
        Assert.True(card.IsDestroyed);
        Assert.Empty(list.Widgets);
    }

    private static float X(Veltrand.Engine.Scenes.SceneObject card) => card.GetComponent<RectTransform>()!.AnchoredPosition.X;

    /// <summary>
    /// Eight cards run from -840 to -840 + 7 * 560 = 3080, far past the finish point, which leaves
    /// room for four steps. The sorting order follows the index, so Cards[0] is the leftmost. The
    /// check on IsDraggable makes a row that cannot move fail here and not in the drag tests.
    /// </summary>
    private TournamentSelectionView EightCards()
    {
        _rig.Use([.. Enumerable.Range(0, 8).Select(i => TournamentRig.Tournament("cup" + i, init: t => t.SortingOrder = i))]);
        var list = _rig.OpenList();
        Assert.True(list.Scroll!.IsDraggable);
        return list;
    }
}
