/*
 * Drives the avatar picker with pointer clicks on a SettingsRig and compares the player's money,
 * inventory and current avatar with what the widgets show. The constructor seeds two held avatars
 * before a test opens the view, and tests that depend on money set the soft currency before
 * calling Open. A click on a widget then frames that avatar, and a click on Confirm or Pay makes
 * it the player's own. Amounts are written relative to the configured price, so the cases keep
 * their meaning if that price changes.
 */
using Veltrand.Core.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.UI.Popups;
using Veltrand.UI.Settings;

namespace Veltrand.Game.Tests.UI.Settings;

/// <summary>The avatar picker: held avatars are chosen for free, others bought once for the avatar price.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class AvatarSelectionTests : IDisposable
{
    private readonly SettingsRig _rig = new();

    public AvatarSelectionTests()
    {
        // The default avatar is current and the mechanic held; the pilot is not.
        var player = _rig.Ui.Player;
        // A count of one matters later: the purchase test expects the held avatar's count still to
        // be 1 after it is chosen.
        player.Inventory.AddProps(Avatar("avatar_default"), 1);
        player.Inventory.AddProps(Avatar("avatar_mechanic"), 1);
        player.Avatar = Avatar("avatar_default");
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Read from the game's settings at each use, so the tests need no copy of the number.
    /// </summary>
    private static int Price => GameSettings.Instance!.AvatarChangePrice.Amount;

    private static CurrencyData Soft => PropSettings.Instance!.SoftCurrency.Asset!;

    [Fact]
    public void TheWidgetsMarkTheCurrentTheHeldAndTheLockedAvatars()
    {
        var view = Open();

        // Compares sequences, so the picker must have one widget per avatar record and keep the
        // order of the database.
        Assert.Equal(DataBase.GetAllData<AvatarData>().Select(a => a.Name), view.Widgets.Select(w => w.Avatar!.Name));
        Assert.Equal(AvatarWidget.AvatarStatus.Current, Widget(view, "avatar_default").Status);
        Assert.Equal(AvatarWidget.AvatarStatus.Owned, Widget(view, "avatar_mechanic").Status);
        Assert.Equal(AvatarWidget.AvatarStatus.Locked, Widget(view, "avatar_pilot").Status);
        Assert.False(SettingsRig.Find(view, "Panel/Pay").ActiveSelf);
        Assert.False(SettingsRig.Find(view, "Panel/Confirm").ActiveSelf);
        // Also needs at least one interactable control under the view, since Unreachable takes the
        // first of them and throws when there are none.
        Assert.Empty(SettingsRig.Unreachable(view.SceneObject));
    }

    /// <summary>
    /// The sign column is the number of prices added to the balance. With Pay and 250 extra, money
    /// starts at Price + 250 and must end at 250; with 0 extra it ends at 0, so having exactly the
    /// price is enough. Confirm has sign 0 and leaves the balance alone.
    /// </summary>
    [Theory]
    [InlineData("avatar_mechanic", 0, "Confirm", 0)]
    [InlineData("avatar_pilot", 0, "Pay", -1)]
    [InlineData("avatar_pilot", 250, "Pay", -1)]
    public void AHeldAvatarIsChosenForFreeAndAnotherIsBoughtOnceForThePrice(string name, int extra, string button, int sign)
    {
        var money = Price + extra;
        _rig.Ui.Player.Inventory.SetPropsValue(Soft, money);
        var view = Open();

        _rig.Ui.Click(Widget(view, name).SceneObject);
        Assert.Equal(name, view.CurrentAvatar!.Name);
        Assert.True(Widget(view, name).IsFramed);
        Assert.Equal(1, view.Widgets.Count(w => w.IsFramed));
        Assert.True(SettingsRig.Find(view, "Panel/" + button).ActiveSelf);
        Assert.False(SettingsRig.Find(view, "Panel/" + (button == "Pay" ? "Confirm" : "Pay")).ActiveSelf);

        // Pressed twice on purpose: a second charge or a second copy would show in the balance and
        // the count checked below.
        _rig.Click(view, "Panel/" + button);
        _rig.Click(view, "Panel/" + button);

        Assert.Equal(name, _rig.Ui.Player.Avatar.Asset!.Name);
        Assert.Equal(money + (sign * Price), _rig.Ui.Player.GetMoney(Soft));
        Assert.Equal(1, _rig.Ui.Player.Inventory.GetPropsCount(Avatar(name)));
        Assert.Equal(AvatarWidget.AvatarStatus.Current, Widget(view, name).Status);
        Assert.Equal(AvatarWidget.AvatarStatus.Owned, Widget(view, "avatar_default").Status);
        Assert.False(SettingsRig.Find(view, "Panel/" + button).ActiveSelf);
    }

    [Fact]
    public void ALockedAvatarWithoutTheMoneyOpensTheNoMoneyPopupAndChangesNothing()
    {
        // One unit short is the largest amount that must be refused; together with the exact-price
        // row above it pins the boundary.
        _rig.Ui.Player.Inventory.SetPropsValue(Soft, Price - 1);
        var view = Open();

        _rig.Ui.Click(Widget(view, "avatar_pilot").SceneObject);
        _rig.Click(view, "Panel/Pay");
        _rig.Ui.Frames(2);

        Assert.NotNull(_rig.Manager.GetView<NoMoneyView>(_rig.Store.NoMoneyPopup.Asset!));
        Assert.Equal("avatar_default", _rig.Ui.Player.Avatar.Asset!.Name);
        Assert.Equal(Price - 1, _rig.Ui.Player.GetMoney(Soft));
        Assert.Equal(0, _rig.Ui.Player.Inventory.GetPropsCount(Avatar("avatar_pilot")));
        Assert.Equal(AvatarWidget.AvatarStatus.Locked, Widget(view, "avatar_pilot").Status);
    }

    /// <summary>
    /// Single makes a missing or duplicated avatar name fail here instead of testing the wrong
    /// record.
    /// </summary>
    private static AvatarData Avatar(string name) => DataBase.GetAllData<AvatarData>().Single(a => a.Name == name);

    private static AvatarWidget Widget(AvatarSelectionView view, string name) => view.Widgets.Single(w => w.Avatar!.Name == name);

    private AvatarSelectionView Open() => _rig.Open<AvatarSelectionView>(_rig.Store.AvatarSelectionPopup.Asset!);
}
