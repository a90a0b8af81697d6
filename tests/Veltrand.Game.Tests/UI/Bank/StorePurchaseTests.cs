/*
 * Checks that one press in the bank opens one purchase dialogue, and that the outcome shows the
 * same in the player's money, the store's transactions and the success events. The constructor
 * starts the store and begins recording those events; a test then opens the money tab and presses
 * the first lot's buy button. From there it either confirms or cancels, and runs some frames
 * before it looks at the result, since input takes effect as frames run. PressWithSubmit supplies
 * the doubled input for the confirming test.
 */
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.GamePlay.GameEvents;
using Veltrand.UI.Bank;
using Veltrand.UI.Popups;
using static Veltrand.UI.Bank.BankTabWidget;

namespace Veltrand.Game.Tests.UI.Bank;

/// <summary>A bank pack bought through the desktop store's own purchase dialogue, by pointer, keys and pad.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class StorePurchaseTests : IDisposable
{
    private readonly BankRig _rig = new();
    /// <summary>
    /// Product ids in the order their success events arrive, so a double grant would show as a
    /// second entry.
    /// </summary>
    private readonly List<string> _successes = [];
    private Subscriptions _subscriptions;

    public StorePurchaseTests()
    {
        _rig.Ui.StartStore();
        _subscriptions += _rig.Ui.Broker.Subscribe<PurchaseSuccessGameEvent>(e => _successes.Add(e.ProductId));
    }

    public void Dispose()
    {
        // The subscription goes first, while the rig that holds the broker is still alive.
        _subscriptions.Dispose();
        _rig.Dispose();
    }

    // Both the bank's buy button and then the dialogue's are pressed by the pointer while Submit comes in the same
    // frame: still one dialogue, one payment, one grant and one congratulation.
    [Fact]
    public void ABuyPressedByPointerAndSubmitInOneFrameBuysOnce()
    {
        var bank = _rig.OpenBank(TabType.Money);
        var lot = bank.Lots[0].GetComponent<BankLotWidget>()!;
        var soft = _rig.Player.SoftMoney;
        var buy = lot.SceneObject.Find("Buy")!;
        // Enter goes to the selected object, so the button must be selected for the key and the
        // pointer to hit the same target.
        _rig.Ui.Host.Ui.Events.SetSelected(buy);
        PressWithSubmit(buy);

        var popup = _rig.Ui.PurchasePopup;
        Assert.True(popup.IsOpen);
        Assert.Equal(lot.Lot!.StoreId, popup.ProductId);
        Assert.True(_rig.Ui.Blackout.IsOn);
        // The dialogue has to take the selection when it opens; otherwise the Enter in the second
        // PressWithSubmit would not land on its buy button.
        Assert.Equal(popup.SceneObject.Find("Panel/Buy"), _rig.Ui.Host.Ui.Events.Selected);
        Assert.Equal(lot.Lot.StoreId, BankRig.Text(popup.SceneObject, "Panel/Product"));
        Assert.Equal("$0.99", BankRig.Text(popup.SceneObject, "Panel/Price"));

        PressWithSubmit(popup.SceneObject.Find("Panel/Buy")!);
        _rig.Ui.Frames(10);

        // The balance was read before the purchase, so a reward granted twice would overshoot this
        // sum by one more count.
        Assert.Equal(soft + lot.Lot.Reward.Props[0].Count, _rig.Player.SoftMoney);
        Assert.Single(_rig.Ui.PlatformStore.Transactions);
        Assert.Equal([lot.Lot.StoreId], _successes);
        Assert.False(_rig.Ui.Blackout.IsOn);
        Assert.False(popup.IsOpen);
        Assert.Null(_rig.Manager.GetView(_rig.Ui.Store.BankScreen.Asset!));
        Assert.NotNull(_rig.Manager.GetView(_rig.Ui.Store.LobbyScreen.Asset!));
        var shown = _rig.Manager.GetView<CongratulationsView>(_rig.Ui.Store.CongratulationsPopup.Asset!);
        Assert.NotNull(shown);
        Assert.Contains("Successful purchase", BankRig.Text(shown.SceneObject, "Panel/Info"));
        Assert.Empty(_rig.Ui.Congratulations.PendingCongratulations);
        // The dialogue must not pass through the view events: no event there may carry a config
        // with "Purchase" in its name.
        Assert.DoesNotContain(_rig.Ui.ViewEvents, e => e.Config.Name.Contains("Purchase", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Cancel", null, null)]
    [InlineData(null, Key.Escape, null)]
    [InlineData(null, null, GamepadButton.East)]
    public void CancelAndBackCloseTheDialogueGrantingNothingAndLeaveTheBankOpen(string? button, Key? key, GamepadButton? pad)
    {
        var bank = _rig.OpenBank(TabType.Money);
        var soft = _rig.Player.SoftMoney;
        var buy = bank.Lots[0].SceneObject.Find("Buy")!;
        _rig.Ui.Click(buy);
        var popup = _rig.Ui.PurchasePopup;
        Assert.True(popup.IsOpen);

        // Each row fills exactly one of the three inputs, so a null button means the key or the
        // pad button is tapped instead.
        if (button != null)
        {
            _rig.Ui.Click(popup.SceneObject.Find("Panel/" + button)!);
        }
        else
        {
            _rig.Ui.Tap(key, pad);
        }

        _rig.Ui.Frames(5);
        Assert.False(popup.IsOpen);
        Assert.False(_rig.Ui.Blackout.IsOn);
        Assert.Equal(soft, _rig.Player.SoftMoney);
        // An unchanged balance alone would not rule out a payment without a grant, so the
        // transactions and the events are checked as well.
        Assert.Empty(_rig.Ui.PlatformStore.Transactions);
        Assert.Empty(_successes);
        Assert.NotNull(_rig.Manager.GetView(_rig.Ui.Store.BankScreen.Asset!));
    }

    [Fact]
    public void KeysMoveOnlyInsideTheDialogueAndSubmitPressesItsSelection()
    {
        var bank = _rig.OpenBank(TabType.Money);
        _rig.Ui.Click(bank.Lots[0].SceneObject.Find("Buy")!);
        var popup = _rig.Ui.PurchasePopup;
        var soft = _rig.Player.SoftMoney;

        // The dialogue opens with Buy selected, so one step to the right lands on Cancel.
        _rig.Ui.Tap(Key.Right);
        Assert.Equal(popup.SceneObject.Find("Panel/Cancel"), _rig.Ui.Host.Ui.Events.Selected);
        _rig.Ui.Tap(Key.Down);
        _rig.Ui.Tap(Key.Up);
        Assert.True(_rig.Ui.Host.Ui.Events.Selected!.IsUnder(popup.SceneObject));

        // Unchanged money and a bank still open show that Enter pressed Cancel, the selection
        // reached by the arrows, and not Buy.
        _rig.Ui.Tap(Key.Enter);
        _rig.Ui.Frames(5);
        Assert.False(popup.IsOpen);
        Assert.Equal(soft, _rig.Player.SoftMoney);
        Assert.NotNull(_rig.Manager.GetView(_rig.Ui.Store.BankScreen.Asset!));
    }

    // Down on the pointer one frame; up together with Enter held the next.
    private void PressWithSubmit(SceneObject target)
    {
        var at = BankRig.Centre(target);
        var events = _rig.Ui.Host.Ui.Events;
        // A frame with the pointer up over the target comes first, so that the next frame is a
        // fresh press at that spot.
        events.SetPointer(0, at, pressed: false);
        _rig.Ui.Frame();
        events.SetPointer(0, at, pressed: true);
        _rig.Ui.Frame();
        events.SetPointer(0, at, pressed: false);
        _rig.Ui.Press([Key.Enter]);
        // A call without keys lets Enter go, so the next use of this helper starts with the key
        // up.
        _rig.Ui.Press();
    }
}
