/*
 * Drives the level-up popup through its two modes, a level gained within a unit and a move to the
 * next quality by a recipe. Open passes the unit, the rig's kind and the mode to SetUnit. The
 * purchase tests then click Buy, check the balance and the congratulation's text key, and click
 * Get, which decides the view that follows. Price rules differ by mode: a level-up costs half its
 * listed price, a quality-up the full amount.
 */
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.UI.Settings;
using Veltrand.GamePlay.Data.So;
using Veltrand.UI.Garage;
using Veltrand.UI.Popups;

namespace Veltrand.Game.Tests.UI.Garage;

/// <summary>The level-up popup on its shipped template (no screen opens it yet): its one purchase and its hand-over.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class UnitLevelupPopupTests : IDisposable
{
    private readonly UnitsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The listed 301 is charged as 150, leaving 850 of 1000. The unit starts at level 0 of three
    /// with its only part installed, so the unit popup that follows must show level 1.
    /// </summary>
    [Fact]
    public void ALevelUpCongratulatesWithItsOwnKeyAndHandsOverToTheUnitPopup()
    {
        _rig.Money(1000);
        var unit = _rig.Unit(3, [_rig.Part("a")], installed: [true], levelPrice: 301);
        var view = Open(unit, qualityUp: false);
        Assert.Equal(150, view.Price.Amount);
        Assert.Equal("Kestrel", UnitsRig.Text(view, "Panel/Car"));

        _rig.Ui.Click(UnitsRig.Find(view, "Panel/Buy"));
        _rig.Ui.Frames(2);
        Assert.Equal(850, _rig.Player.GetMoney(UnitsRig.Soft));
        var congratulation = _rig.Ui.Manager.GetView<CongratulationsView>(_rig.Ui.Store.CongratulationsPopup.Asset!)!;
        Assert.Equal("New unit level reached", UnitsRig.Text(congratulation, "Panel/Info"));
        Assert.Equal(UnitLevelupView.LevelUpKey, UnitsRig.Find(congratulation, "Panel/Info").GetComponent<Veltrand.Core.l10n.LocalizedText>()!.OrigText);

        _rig.Ui.Click(UnitsRig.Find(congratulation, "Panel/Get"));
        _rig.Ui.Frames(2);
        Assert.False(_rig.IsOpen(_rig.Ui.Store.UnitLevelupPopup));
        Assert.Equal(1, _rig.Ui.Manager.GetView<CarUnitView>(_rig.Ui.Store.CarUnitPopup.Asset!)!.Unit!.CurrentLevel);
    }

    /// <summary>
    /// The unit sits on the last of its two levels with its part in, so the next step is a
    /// quality-up. The recipe's 2001 is charged whole, leaving 2999 of 5000; halving would have
    /// shown 1000.
    /// </summary>
    [Theory]
    // the crafted unit is finished at the final quality → the level-up popup stays, no unit popup
    [InlineData(false)]
    [InlineData(true)]
    public void AQualityUpIsChargedAsListedAndAFinishedFinalUnitKeepsThePopupOpen(bool finishedAtFinal)
    {
        _rig.Money(5000);
        var unit = _rig.Unit(2, [_rig.Part("a")], level: 1, installed: [true]);
        var craft = _rig.Recipe(unit, 2001);
        if (finishedAtFinal)
        {
            // The next unit is made finished: one level without parts.
            var next = (CarUnitData)craft.OutputOnCar[0].Prop.Asset!;
            // Recipe gives the next unit the same levels as the current one, so without this it
            // would still have a part to install and the hand-over would go to the unit popup, as
            // in the false case.
            next.Levels = [new CarUnitData.LevelInfo()];
        }

        var view = Open(unit, qualityUp: true);
        _rig.Ui.Frames(2);
        // SetUnit is not given the recipe, so this proves the popup found the one that _rig.Recipe
        // registered.
        Assert.Same(craft, view.Craft);
        Assert.Equal(2001, view.Price.Amount);

        _rig.Ui.Click(UnitsRig.Find(view, "Panel/Buy"));
        _rig.Ui.Frames(2);
        Assert.Equal(2999, _rig.Player.GetMoney(UnitsRig.Soft));
        var congratulation = _rig.Ui.Manager.GetView<CongratulationsView>(_rig.Ui.Store.CongratulationsPopup.Asset!)!;
        Assert.Equal(UnitLevelupView.QualityUpKey, UnitsRig.Find(congratulation, "Panel/Info").GetComponent<Veltrand.Core.l10n.LocalizedText>()!.OrigText);
        _rig.Ui.Click(UnitsRig.Find(congratulation, "Panel/Get"));
        _rig.Ui.Frames(2);

        // Exactly one of the two popups is open after Get: the unit popup while the new unit still
        // has work left, otherwise this one.
        Assert.Equal(finishedAtFinal, _rig.IsOpen(_rig.Ui.Store.UnitLevelupPopup));
        Assert.Equal(!finishedAtFinal, _rig.IsOpen(_rig.Ui.Store.CarUnitPopup));
    }

    [Fact]
    public void NavigateReachesEveryButtonOfTheLevelUpPopup()
    {
        _rig.Money(1000);
        var view = Open(_rig.Unit(3, [_rig.Part("a")], installed: [true]), qualityUp: false);
        Assert.Empty(SettingsRig.Unreachable(view.SceneObject));
    }

    /// <summary>
    /// The mode is fixed here, before the view is shown; qualityUp selects the recipe's price and
    /// congratulation key over those of a plain level-up.
    /// </summary>
    private UnitLevelupView Open(CarUnitData unit, bool qualityUp) =>
        _rig.Open<UnitLevelupView>(_rig.Ui.Store.UnitLevelupPopup, v => v.SetUnit(unit, _rig.Kind, qualityUp));
}
