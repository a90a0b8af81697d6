/*
 * Drives the part install popup through clicks and frames on a UnitsRig, then checks what the
 * player sees, pays and keeps. Two tests start at the unit popup built by OpenUnit and click a
 * part widget, so the hand-over to the part popup is covered as well as the way back. The too-dear
 * and navigation tests open the part popup directly, with price and part set in the init callback.
 * The nitro score test calls the static NitroGain and opens no view. After a click or key press
 * the tests run a few frames before they look at which views are open.
 */
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.UI.Settings;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.UI.Bank;
using Veltrand.UI.Garage;
using Veltrand.UI.Popups;

namespace Veltrand.Game.Tests.UI.Garage;

/// <summary>The part popup on its shipped template and its hand-over with the unit popup, both ways.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class PartInstallPopupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so money, inventory and open
    /// views start fresh every time, and Dispose tears the rig down afterwards. The shared
    /// collection keeps these classes from running in parallel over the one static DataBase.
    /// </summary>
    private readonly UnitsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Traces one purchase from unit popup to part popup and back. A listed 100 is charged as 50,
    /// and 301 as 150, so the odd half is dropped; the balance then ends at 950 or 850.
    /// </summary>
    [Theory]
    // listed install price → shown and charged
    [InlineData(100, 50)]
    [InlineData(301, 150)]
    public void AnInstallablePartOpensThePartPopupAtHalfItsListedPriceAndTheInstallReopensTheUnitPopup(int listed, int charged)
    {
        _rig.Money(1000);
        var parts = new[] { _rig.Part("a"), _rig.Part("b") };
        // Only the second part is held, and twice: one copy is used by the install and one must
        // remain, while the first part stays without stock.
        _rig.Player.Inventory.AddProps(parts[1], 2);
        var unit = OpenUnit(_rig.Unit(3, parts, partPrice: listed));

        _rig.Ui.Click(unit.PartWidgets[1].SceneObject);
        _rig.Ui.Frames(2);
        Assert.False(_rig.IsOpen(_rig.Ui.Store.CarUnitPopup));
        var part = _rig.Ui.Manager.GetView<PartInstallView>(_rig.Ui.Store.PartInstallPopup.Asset!)!;
        Assert.Equal(charged, part.Price.Amount);
        Assert.Equal(charged.ToString(System.Globalization.CultureInfo.InvariantCulture), UnitsRig.Text(part, "Panel/Buy/Amount"));
        Assert.Equal("Available: 2", UnitsRig.Text(part, "Panel/Available"));
        Assert.Equal("Pistons", UnitsRig.Text(part, "Panel/Title"));
        Assert.True(UnitsRig.Find(part, "Panel/Skills/MaxSpeed").ActiveSelf);
        // The rig gives each part a single skill modifier, 2 on top speed, so that row reads "+2"
        // and the SideFriction row has to be hidden.
        Assert.Equal("+2", UnitsRig.Text(part, "Panel/Skills/MaxSpeed/Value"));
        Assert.False(UnitsRig.Find(part, "Panel/Skills/SideFriction").ActiveSelf);

        _rig.Ui.Click(UnitsRig.Find(part, "Panel/Buy"));
        _rig.Ui.Frames(2);
        Assert.Equal(1000 - charged, _rig.Player.GetMoney(UnitsRig.Soft));
        Assert.Equal(1, _rig.Player.Inventory.GetPropsCount(parts[1]));
        Assert.False(_rig.IsOpen(_rig.Ui.Store.PartInstallPopup));
        var reopened = _rig.Ui.Manager.GetView<CarUnitView>(_rig.Ui.Store.CarUnitPopup.Asset!)!;
        Assert.Same(_rig.Kind, reopened.Kind);
        // Part a was never held, so it stays Unavailable, while b has gone from held to Installed.
        // Inactive widgets are filtered out so that only the ones on show are compared.
        Assert.Equal("Unavailable,Installed", string.Join(",", reopened.PartWidgets.Where(w => w.SceneObject.ActiveSelf).Select(w => w.Status)));
    }

    /// <summary>
    /// Both ways out must lead back to the unit popup and leave the money at 1000 and the one held
    /// part in the inventory.
    /// </summary>
    [Theory]
    [InlineData("close button")]
    [InlineData("Back")]
    public void ClosingThePartPopupWithoutBuyingReopensTheUnitPopup(string how)
    {
        _rig.Money(1000);
        var parts = new[] { _rig.Part("a") };
        _rig.Player.Inventory.AddProps(parts[0], 1);
        var unit = OpenUnit(_rig.Unit(3, parts));
        _rig.Ui.Click(unit.PartWidgets[0].SceneObject);
        _rig.Ui.Frames(2);
        var part = _rig.Ui.Manager.GetView<PartInstallView>(_rig.Ui.Store.PartInstallPopup.Asset!)!;

        if (how == "Back")
        {
            _rig.Ui.Tap(Veltrand.Engine.Input.Key.Escape);
        }
        else
        {
            _rig.Ui.Click(UnitsRig.Find(part, "Panel/Close"));
        }

        _rig.Ui.Frames(2);
        Assert.False(_rig.IsOpen(_rig.Ui.Store.PartInstallPopup));
        Assert.True(_rig.IsOpen(_rig.Ui.Store.CarUnitPopup));
        Assert.Equal(1000, _rig.Player.GetMoney(UnitsRig.Soft));
        Assert.Equal(1, _rig.Player.Inventory.GetPropsCount(parts[0]));
    }

    /// <summary>
    /// With 10 against a price of 100, Buy brings up the no-money popup instead of installing. No
    /// unit popup is opened beforehand, so finding one at the end would mean that closing the part
    /// popup had opened it on top of the bank.
    /// </summary>
    [Fact]
    public void APartTooDearLeadsToTheShopWithoutReopeningTheUnitPopupOverTheBank()
    {
        _rig.Money(10);
        var parts = new[] { _rig.Part("a") };
        _rig.Player.Inventory.AddProps(parts[0], 1);
        var unit = _rig.Unit(3, parts);
        var part = _rig.Open<PartInstallView>(_rig.Ui.Store.PartInstallPopup, v =>
        {
            v.SetPrice(new CurrencyAmount(UnitsRig.Soft, 100));
            v.SetPart(parts[0], unit, _rig.Kind);
        });

        _rig.Ui.Click(UnitsRig.Find(part, "Panel/Buy"));
        _rig.Ui.Frames(2);
        var noMoney = _rig.Ui.Manager.GetView<NoMoneyView>(_rig.Ui.Store.NoMoneyPopup.Asset!)!;
        // The part popup stays open beneath the no-money popup; it is the click on Shop that
        // closes it.
        Assert.True(_rig.IsOpen(_rig.Ui.Store.PartInstallPopup));
        _rig.Ui.Click(UnitsRig.Find(noMoney, "Panel/Shop"));
        _rig.Ui.Frames(3);

        Assert.NotNull(_rig.Ui.Manager.GetView<BankView>(_rig.Ui.Store.BankScreen.Asset!));
        Assert.False(_rig.IsOpen(_rig.Ui.Store.PartInstallPopup));
        Assert.False(_rig.IsOpen(_rig.Ui.Store.CarUnitPopup));
        Assert.Equal(10, _rig.Player.GetMoney(UnitsRig.Soft));
    }

    [Fact]
    public void NavigateReachesEveryButtonOfThePartPopup()
    {
        _rig.Money(1000);
        var parts = new[] { _rig.Part("a") };
        _rig.Player.Inventory.AddProps(parts[0], 1);
        var unit = _rig.Unit(3, parts);
        var part = _rig.Open<PartInstallView>(_rig.Ui.Store.PartInstallPopup, v =>
        {
            v.SetPrice(new CurrencyAmount(UnitsRig.Soft, 100));
            v.SetPart(parts[0], unit, _rig.Kind);
        });
        Assert.Empty(SettingsRig.Unreachable(part.SceneObject));
    }

    /// <summary>
    /// The table adds 2 to duration, 10 to top speed and 1 to the time to top speed. Each amount is
    /// multiplied by its skill's CarScorePerUnit and the time term is subtracted, because a slower
    /// build-up makes nitro worse. The comparison holds to nine decimal places; an empty table must
    /// give exactly 0.
    /// </summary>
    [Fact]
    public void TheNitroScoreGainsWhatThePartAddsToDurationAndTopSpeedLessItsTimeToTopSpeed()
    {
        var settings = SkillsSettings.Instance!;
        var table = new SkillTable
        {
            Mods =
            [
                new SkillTable.SkillMod(settings.NitroMaxDuration.Asset, 2, 0),
                new SkillTable.SkillMod(settings.NitroMaxSpeed.Asset, 10, 0),
                new SkillTable.SkillMod(settings.NitroTimeToMaxSpeed.Asset, 1, 0),
            ],
        };
        var duration = settings.NitroMaxDuration.Asset!.CarScorePerUnit;
        var speed = settings.NitroMaxSpeed.Asset!.CarScorePerUnit;
        var time = settings.NitroTimeToMaxSpeed.Asset!.CarScorePerUnit;
        Assert.Equal((2 * duration) + (10 * speed) - time, PartInstallView.NitroGain(table, _rig.Car), 9);
        Assert.Equal(0, PartInstallView.NitroGain(new SkillTable(), _rig.Car));
    }

    /// <summary>
    /// The unit passed in is the copy that _rig.Unit has already put on the car, so the popup shows
    /// a unit the current car really carries.
    /// </summary>
    private CarUnitView OpenUnit(CarUnitData unit) =>
        _rig.Open<CarUnitView>(_rig.Ui.Store.CarUnitPopup, v =>
        {
            v.Kind = _rig.Kind;
            v.AllCars = _rig.Player.Cars;
            v.SetUnit(unit);
        });
}
