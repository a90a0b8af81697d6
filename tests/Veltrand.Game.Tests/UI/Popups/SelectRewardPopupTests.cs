/*
 * Opens the reward popup through the interface harness and plays it with clicks, checking which
 * reward each card gets and what is paid for. Open gives the player hard currency, hands three
 * priced cards to the loot box manager and shows the popup. Tests then run frames until the
 * shuffle has ended, because picks are made only on an open view, and click cards or their price
 * buttons. The view's RewardIndices maps a card's number to a reward index, while the manager's
 * BoughtIndices records purchases. Both are read against the same harness, so a test's steps build
 * on each other.
 */
using Veltrand.Game.Tests.UI.UIBase;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.UI.Popups;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.Popups;

/// <summary>The pick-a-card popup on its shipped templates over three cards of soft currency (100, 200, 300) at 50 hard each, the middle one granted.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class SelectRewardPopupTests : IDisposable
{
    /// <summary>
    /// An index into the rewards given to SetUp, so 1 is the card of 200. The amount expected after
    /// the first pick has to change along with it.
    /// </summary>
    private const int Granted = 1;

    // Dealt face up, turned after the hide time (1.5 s), then the shuffle (0.85 s) opens them.
    private const int FramesToOpen = 160;

    private readonly UiHarness _ui = new((b, _) => b.BindSelf<LootBoxManager>());

    public void Dispose() => _ui.Dispose();

    private static CurrencyData Soft => PropSettings.Instance!.SoftCurrency.Asset!;

    private static CurrencyData Hard => PropSettings.Instance!.HardCurrency.Asset!;

    private LootBoxManager Boxes => _ui.Views.Resolve<LootBoxManager>();

    [Fact]
    public void TheCardsTurnAndOpenOnlyWhenTheShuffleEnds()
    {
        var view = Open();
        Assert.All(view.Widgets, c => Assert.True(c.IsFaceUp));
        // Sorted before comparing, so the check holds whichever place each amount was dealt to.
        Assert.Equal([100, 200, 300], view.Widgets.Select(Amount).Order());
        // 100 frames are about 1.67 s: past the hide time of 1.5 s but short of the 2.35 s at
        // which the shuffle ends, so the cards are turned and the view is still closed.
        _ui.Frames(100);
        Assert.All(view.Widgets, c => Assert.False(c.IsFaceUp));
        Assert.False(view.IsOpen);
        _ui.Frames(FramesToOpen - 100);
        Assert.True(view.IsOpen);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    public void TheFirstPickShowsTheGrantedRewardAndTheSecondIsDealtAndOfferedFaceUp(int first, int second)
    {
        var view = Open();
        _ui.Frames(FramesToOpen);
        _ui.Click(view.Widgets[first].SceneObject);
        Assert.True(view.Widgets[first].IsFaceUp);
        // Whichever card is clicked first shows 200: the reward is bound to the pick, not to the
        // card's place. Clicking card 2 first, for instance, gives RewardIndices[2] = 1.
        Assert.Equal(200, Amount(view.Widgets[first]));
        Assert.Equal(Granted, view.RewardIndices[first]);
        Assert.False(view.SceneObject.Find("Next")!.ActiveSelf);

        _ui.Click(view.Widgets[second].SceneObject);
        Assert.True(view.SceneObject.Find("Next")!.ActiveSelf);
        // The second pick deals both rewards that are left, 0 and 2, so the three cards now hold
        // each index once.
        Assert.Equal([0, 1, 2], view.RewardIndices.Values.Order());
        Assert.False(view.Widgets[first].IsPayable);
        foreach (var card in view.Widgets.Where(c => c.Number != first))
        {
            Assert.True(card.IsPayable);
            Assert.Equal(card.Number == second, card.IsFaceUp);
            // The amount is checked on the unpicked card too: it is still face down but already
            // carries the text of the reward dealt to it.
            Assert.Equal(Boxes.Rewards[view.RewardIndices[card.Number]].Reward.Props[0].Count, Amount(card));
        }

        // Picking spends nothing and records no purchase; a purchase takes a click on the price.
        Assert.Empty(Boxes.BoughtIndices);
    }

    [Fact]
    public void ABoughtCardIsRevealedAndTheOtherPricesFollowTheMoneyLeft()
    {
        var view = Open();
        _ui.Frames(FramesToOpen);
        _ui.Click(view.Widgets[0].SceneObject);
        _ui.Click(view.Widgets[1].SceneObject);
        var hidden = view.Widgets[2];
        var shown = view.Widgets[1];
        // Enough for one card of 50 only.
        _ui.Player.SpendMoney(_ui.Player.GetMoney(Hard) - 60, Hard, "test", "test");
        // The balance is 60 whatever the player held before. This purchase leaves 10, which is too
        // little for the other card at 50.
        _ui.Click(hidden.SceneObject.Find("Price")!);

        Assert.Equal([view.RewardIndices[2]], Boxes.BoughtIndices);
        Assert.True(hidden.IsFaceUp);
        Assert.False(hidden.IsPayable);
        Assert.False(hidden.SceneObject.Find("Price")!.ActiveSelf);
        Assert.True(shown.IsPayable);
        // A card that can no longer be afforded stays on offer; just its button goes inactive.
        Assert.False(shown.SceneObject.Find("Price")!.GetComponent<PaymentButton>()!.IsActive);

        // The inactive button still answers a click: it opens the warning popup and buys nothing.
        _ui.Click(shown.SceneObject.Find("Price")!);
        _ui.Frames(2);
        Assert.Single(Boxes.BoughtIndices);
        Assert.NotNull(_ui.Manager.GetView(_ui.Store.WarningPopup.Asset!));
    }

    [Fact]
    public void DealtAgainAfterABuyTheBoughtCardIsShownTakenAndNotSoldTwice()
    {
        var view = Open();
        _ui.Frames(FramesToOpen);
        _ui.Click(view.Widgets[0].SceneObject);
        _ui.Click(view.Widgets[1].SceneObject);
        _ui.Click(view.Widgets[1].SceneObject.Find("Price")!);
        var bought = Assert.Single(Boxes.BoughtIndices);
        _ui.Manager.Hide(_ui.Store.SelectRewardPopup.Asset!);
        _ui.Frames(2);
        // Read after the purchase, so a second charge for the same card would show as a difference
        // at the end.
        var hard = _ui.Player.GetMoney(Hard);

        // The tournament's results open the same race's cards once more.
        _ui.Manager.Show<SelectRewardView>(_ui.Store.SelectRewardPopup.Asset!, v => v.SetRewards());
        _ui.Frames(2);
        // Fetched again after the second Show, so the checks do not rest on the reference from the
        // first opening.
        view = _ui.Manager.GetView<SelectRewardView>(_ui.Store.SelectRewardPopup.Asset!)!;
        _ui.Frames(FramesToOpen);
        var first = view.Widgets[0];
        var second = view.Widgets[1];
        _ui.Click(first.SceneObject);
        _ui.Click(second.SceneObject);
        // Looked up by reward index because the new deal may put the bought reward on another
        // card. Single fails if no card or more than one holds it.
        var taken = view.Widgets.Single(c => view.RewardIndices.TryGetValue(c.Number, out var i) && i == bought);

        Assert.True(taken.IsFaceUp);
        Assert.False(taken.IsPayable);
        Assert.False(taken.SceneObject.Find("Price")!.ActiveSelf);
        _ui.Click(taken.SceneObject);
        Assert.Equal([bought], Boxes.BoughtIndices);
        Assert.Equal(hard, _ui.Player.GetMoney(Hard));
    }

    [Fact]
    public void WithoutAGrantedCardAPickOnlyTurnsTheCard()
    {
        // With -1 no reward is granted, so the pick has nothing to assign and RewardIndices stays
        // empty.
        var view = Open(diced: -1);
        _ui.Frames(FramesToOpen);
        _ui.Click(view.Widgets[2].SceneObject);
        Assert.True(view.Widgets[2].IsFaceUp);
        Assert.Empty(view.RewardIndices);
    }

    private SelectRewardView Open(int diced = Granted)
    {
        _ui.Frame();
        _ui.Player.AddMoney(1000, Hard, "test", "test");
        PricedReward Card(int amount) => new()
        {
            Reward = new Reward { Props = [new Reward.PropsCount { Prop = Soft, Count = amount }] },
            Prices = [new CurrencyAmount(Hard, 50)],
        };
        // SetUp must come before Show: SetRewards takes no arguments, and the cards it lays out
        // are those the manager holds.
        Boxes.SetUp(diced, [Card(100), Card(200), Card(300)], null);
        _ui.Manager.Show<SelectRewardView>(_ui.Store.SelectRewardPopup.Asset!, v => v.SetRewards());
        _ui.Frames(2);
        return _ui.Manager.GetView<SelectRewardView>(_ui.Store.SelectRewardPopup.Asset!)!;
    }

    /// <summary>
    /// Reads the number printed on the card's face. Thousands separators are accepted in the
    /// invariant form, so "1,000" gives 1000.
    /// </summary>
    private static int Amount(LootBoxRewardWidget card) => int.Parse(card.SceneObject.Find("Face/Text")!.GetComponent<Veltrand.Engine.Rendering.TextElement>()!.Text, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture);
}
