/*
 * Works the bank screen through clicks, drags, keys and game events, then checks the lots, the
 * open views and the player's money. Every test has its own BankRig and sets level, lots and money
 * before OpenBank, because the row is filled when the view is set. Effects arrive over frames, so
 * the tests run two or three for a view to open or close and thirty for a slide to finish. The
 * tests of the row's geometry replace the lots through SoftPacks and count positions in steps from
 * First.
 */
using Veltrand.Engine.Input;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.UI.Bank;
using Veltrand.UI.Money;
using Veltrand.UI.Popups;
using static Veltrand.UI.Bank.BankTabWidget;

namespace Veltrand.Game.Tests.UI.Bank;

/// <summary>The bank screen on its shipped template: tabs, the lot row and its drag, the lots and the way back.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class BankViewTests : IDisposable
{
    // The template's row: the first lot at -880 canvas units, the limits at -880 and 880, a lot step of 400 + 40.
    private const float First = -880f;
    /// <summary>
    /// Lot i stands at First + i * Step. The fifth is at -880 + 4 * 440 = 880, right on the limit,
    /// and a sixth at 1320 is beyond it; that is why more than five lots make the row draggable.
    /// </summary>
    private const float Step = 440f;

    private readonly BankRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(1, "Coins,Money")]
    [InlineData(2, "Offers,Coins,Money,Boxes")]
    public void TheOffersTabShowsWithAnActiveOfferAndTheBoxesTabFromLevelTwo(int level, string tabs)
    {
        _rig.SetLevel(level);
        var bank = _rig.OpenBank(TabType.Money);
        // The search takes in inactive tabs and then filters by each tab's own flag, so hidden
        // tabs are left out by that flag alone. The names come in the order of the hierarchy.
        var shown = All<BankTabWidget>(bank.SceneObject, includeInactive: true).Where(t => t.SceneObject.ActiveSelf).Select(t => t.Type.ToString());
        Assert.Equal(tabs, string.Join(",", shown));
    }

    [Fact]
    public void ATabPressedFillsTheRowWithItsLotsAndMarksItselfActive()
    {
        _rig.SetLevel(2);
        var bank = _rig.OpenBank(TabType.Money);
        Assert.All(bank.Lots, l => Assert.NotNull(l.GetComponent<BankLotWidget>()));

        _rig.Ui.Click(bank.SceneObject.Find("Boxes")!);
        _rig.Ui.Frames(2);

        Assert.Equal(TabType.Boxes, bank.Tab);
        Assert.Equal(["Bronze Crate", "Silver Crate"], bank.Lots.Select(l => BankRig.Text(l.SceneObject, "Name")));
        var boxes = bank.SceneObject.Find("Boxes")!.GetComponent<BankTabWidget>()!;
        Assert.True(boxes.IsActive);
        // The active tab cannot be pressed again, and the tab left behind becomes pressable once
        // more.
        Assert.False(boxes.Button!.Interactable);
        Assert.True(bank.SceneObject.Find("Money")!.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void AValueThatIsNoTabIsRefusedByName()
    {
        var bank = _rig.OpenBank(TabType.Money);
        // C# lets any integer be cast to an enum, so only a check inside SetView can stop a value
        // such as 7.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => bank.SetView((TabType)7));
        Assert.Equal("tabType", e.ParamName);
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void MoreThanFiveLotsMakeTheRowDraggable(int count, bool draggable)
    {
        // The packs go in before the bank opens, as the row is built from them.
        SoftPacks(count);
        var bank = _rig.OpenBank(TabType.Money);
        Assert.Equal(count, bank.Lots.Count);
        Assert.Equal(draggable, bank.IsDraggable);
        // For six lots this gives -880, -440, 0, 440, 880 and 1320. Positions are rounded to whole
        // units to drop float noise.
        Assert.Equal([.. Enumerable.Range(0, count).Select(i => First + (Step * i))], bank.Lots.Select(l => MathF.Round(l.AnchoredPosition.X)));

        // The third lot stands at 0, in the middle of the row, so the pointer starts well inside
        // it.
        _rig.Drag(bank.Lots[2].SceneObject, -20f);
        _rig.Ui.Frames(30);
        Assert.Equal(draggable ? First - Step : First, bank.Lots[0].AnchoredPosition.X, 0.5f);
    }

    // Towards the right the first lot already stands at its limit: nothing moves. Towards the left the last lot
    // eases to its limit, once per gesture however far the pointer goes on.
    [Theory]
    [InlineData(20f, 0f)]
    [InlineData(-20f, -Step)]
    public void ADragSlidesTheRowOncePerGestureAndNotPastItsLimits(float dx, float shift)
    {
        SoftPacks(6);
        var bank = _rig.OpenBank(TabType.Money);
        // Three moves in one gesture, 60 units in all, yet the row shifts by one step at most.
        _rig.Drag(bank.Lots[2].SceneObject, dx, dx, dx);
        _rig.Ui.Frames(30);

        Assert.Equal(First + shift, bank.Lots[0].AnchoredPosition.X, 0.5f);
        // Dragged to the left, the last lot goes from 1320 to 880, its limit, while the first goes
        // from -880 to -1320.
        Assert.Equal(First + (5 * Step) + shift, bank.Lots[5].AnchoredPosition.X, 0.5f);
        // The slide is cleared when the easing ends, so null means that the row has come to rest.
        Assert.Null(bank.Slide);
    }

    [Fact]
    public void ALotSelectedOutsideTheLimitsSlidesTheRowIntoView()
    {
        SoftPacks(6);
        var bank = _rig.OpenBank(TabType.Money);
        // Selection is set without the pointer, the way keys or a gamepad move it. It falls on the
        // Buy button inside the lot, so the view has to find the lot from its child.
        _rig.Ui.Host.Ui.Events.SetSelected(bank.Lots[5].SceneObject.Find("Buy"));
        _rig.Ui.Frames(30);

        Assert.Equal(880f, bank.Lots[5].AnchoredPosition.X, 0.5f);
        Assert.Equal(First - Step, bank.Lots[0].AnchoredPosition.X, 0.5f);
    }

    [Theory]
    [InlineData(false, "100")]
    [InlineData(true, "200")]
    public void AHardCurrencyPackShowsTwiceItsAmountWhileDoubleMoneyIsOn(bool doubleMoney, string shown)
    {
        _rig.Ui.Data.Set(BankRig.Pack("gems", BankRig.Hard, 100));
        // Set before the bank opens, since the amount is written when the lot is filled.
        _rig.Player.DoubleMoney = doubleMoney;
        var bank = _rig.OpenBank(TabType.Coins);

        var lot = Assert.Single(bank.Lots);
        Assert.NotNull(lot.GetComponent<CoinsWidget>());
        Assert.Equal(shown, BankRig.Text(lot.SceneObject, "Amount"));
        Assert.Equal(BankRig.Hard.Icon, lot.SceneObject.Find("Currency")!.GetComponent<Veltrand.Engine.UI.Image>()!.Sprite);
    }

    [Fact]
    public void TheCoinsTabHasNoAdvertLotAndStartsItsPacksAfterThePadding()
    {
        var bank = _rig.OpenBank(TabType.Coins);
        Assert.All(bank.Lots, l => Assert.Null(l.GetComponent<AdsOfferWidget>()));
        // The 40 units of padding put the first pack at -840 instead of -880.
        Assert.Equal(First + 40f, bank.Lots[0].AnchoredPosition.X, 0.5f);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void APurchaseOfItsOwnPackReturnsToTheLobbyAndOfAnotherLeavesTheBankOpen(bool own, bool toLobby)
    {
        var bank = _rig.OpenBank(TabType.Money);
        // The matching id is read from the first lot on screen, so the case holds whatever the
        // shipped data contains.
        var id = own ? bank.Lots[0].GetComponent<BankLotWidget>()!.Lot!.StoreId : "veltrand.somewhere.else";
        ((Veltrand.Core.GameEventsSubSystem.IGameEventSender)_rig.Ui.Broker).SendEvent<PurchaseSuccessGameEvent>(e => e.ProductId = id);
        _rig.Ui.Frames(3);

        // The two checks mirror each other: either the bank or the lobby is open, not both.
        Assert.Equal(!toLobby, _rig.Manager.GetView(_rig.Ui.Store.BankScreen.Asset!) != null);
        Assert.Equal(toLobby, _rig.Manager.GetView(_rig.Ui.Store.LobbyScreen.Asset!) != null);
    }

    /// <summary>
    /// The first crate costs 1500: 2000 leaves 500 and one box in the bag, while 1499, a single
    /// coin short, leaves the money alone and opens the popup.
    /// </summary>
    [Theory]
    [InlineData(2000, 500, 1, false)]
    [InlineData(1499, 1499, 0, true)]
    public void ALootBoxIsPaidAndPutInTheBagOrRefusedWithTheNoMoneyPopup(int money, int left, int boxes, bool warned)
    {
        // The Boxes tab is shown from level 2 on.
        _rig.SetLevel(2);
        _rig.Player.Inventory.SetPropsValue(BankRig.Soft, money);
        var bank = _rig.OpenBank(TabType.Boxes);
        var lot = bank.Lots[0].GetComponent<LootBoxWidget>()!;
        _rig.Ui.Click(lot.SceneObject.Find("Buy")!);
        _rig.Ui.Frames(2);

        Assert.Equal(left, _rig.Player.SoftMoney);
        Assert.Equal(boxes, _rig.Player.Inventory.GetPropsCount(lot.Box!, PropSettings.Instance!.PlayerBag.Asset!));
        Assert.Equal(warned, _rig.Manager.GetView<NoMoneyView>(_rig.Ui.Store.NoMoneyPopup.Asset!) != null);
    }

    [Fact]
    public void AnOpenedBoxShowsWhatItGave()
    {
        _rig.OpenBank(TabType.Money);
        // An empty reward is enough, because the event itself opens the popup and only its heading
        // is checked.
        var diced = new Veltrand.GamePlay.DicedRewards();
        ((Veltrand.Core.GameEventsSubSystem.IGameEventSender)_rig.Ui.Broker).SendEvent<LootBoxOpenedGameEvent>(e => e.DicedRewards = diced);
        _rig.Ui.Frames(3);
        var popup = _rig.Manager.GetView<CongratulationsView>(_rig.Ui.Store.CongratulationsPopup.Asset!);
        Assert.NotNull(popup);
        Assert.Contains("You've got those from the box", BankRig.Text(popup.SceneObject, "Panel/Info"));
    }

    /// <summary>
    /// Each case gives either a key or a gamepad button and leaves the other null.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape, null)]
    [InlineData(null, GamepadButton.East)]
    public void BackLeadsFromTheBankToTheLobby(Key? key, GamepadButton? button)
    {
        _rig.OpenBank(TabType.Coins);
        _rig.Ui.Tap(key, button);
        _rig.Ui.Frames(2);
        Assert.Null(_rig.Manager.GetView(_rig.Ui.Store.BankScreen.Asset!));
        Assert.NotNull(_rig.Manager.GetView(_rig.Ui.Store.LobbyScreen.Asset!));
    }

    [Fact]
    public void NavigateReachesEveryButtonOfTheBankAndThePlusButtonsOfItsMoneyPanel()
    {
        _rig.SetLevel(2);
        _rig.OpenBank(TabType.Money);
        var panel = _rig.Manager.GetView<MoneyView>(_rig.Ui.Store.MoneyPanel.Asset!);
        Assert.NotNull(panel);
        var buttons = Interactable(_rig.Manager.SceneObject);
        // Makes sure that the panel's three plus buttons are in the set, or the check below could
        // pass without covering them.
        Assert.Equal(3, buttons.Count(b => b.IsUnder(panel.SceneObject) && b.Name == "Plus"));

        // Compares paths, so a failure names the buttons that navigation could not reach.
        Assert.Empty(buttons.Except(_rig.Ui.ReachedByKeys()).Select(b => b.Path));
    }

    [Fact]
    public void APopupOverTheBankHoldsNavigateWhileTheBankAndItsPanelStayBelow()
    {
        _rig.SetLevel(2);
        // With no money, a press on Buy opens the popup instead of buying the box.
        _rig.Player.Inventory.SetPropsValue(BankRig.Soft, 0);
        var bank = _rig.OpenBank(TabType.Boxes);
        _rig.Ui.Click(bank.Lots[0].SceneObject.Find("Buy")!);
        _rig.Ui.Frames(2);
        var popup = _rig.Manager.GetView<NoMoneyView>(_rig.Ui.Store.NoMoneyPopup.Asset!)!.SceneObject;

        // The sets must be equal both ways: every button of the popup is reached, and none of the
        // bank's buttons beneath it.
        Assert.Equal(Interactable(popup), _rig.Ui.ReachedByKeys());
        Assert.NotNull(_rig.Manager.GetView<MoneyView>(_rig.Ui.Store.MoneyPanel.Asset!));
    }

    /// <summary>
    /// Buttons on inactive objects are left out, because All skips them unless asked otherwise.
    /// </summary>
    private static HashSet<Veltrand.Engine.Scenes.SceneObject> Interactable(Veltrand.Engine.Scenes.SceneObject root) =>
        All<Button>(root).Where(b => b.Interactable).Select(b => b.SceneObject).ToHashSet();

    private static List<T> All<T>(Veltrand.Engine.Scenes.SceneObject root, bool includeInactive = false)
        where T : class
    {
        var found = new List<T>();
        root.GetComponentsInChildren(found, includeInactive);
        return found;
    }

    /// <summary>
    /// Pack i gives 1000 * (i + 1) coins and sorts at i, so a lot's index in the row is also the
    /// pack's index.
    /// </summary>
    private void SoftPacks(int count) =>
        _rig.Ui.Data.Set([.. Enumerable.Range(0, count).Select(i => BankRig.Pack("cash" + i, BankRig.Soft, 1000 * (i + 1), i))]);
}
