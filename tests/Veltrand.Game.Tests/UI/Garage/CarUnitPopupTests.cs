/*
 * Walks the unit popup through the stages of a unit: parts to install, then a level-up once the
 * level's parts are in, then a craft to the next quality once the last level is complete. Tests
 * set the money, parts and car level on the rig, build a unit at the wanted stage and open it
 * through OpenUnit. They then read the view's slots, price and craft, and after a purchase also
 * the player's balance and the unit on the car. The craft recipe is looked up asynchronously, so
 * it can be read only after some further frames.
 */
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.UI;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.UI.Settings;
using Veltrand.GamePlay.Data.So;
using Veltrand.UI.Garage;
using Veltrand.UI.Popups;
using Status = Veltrand.UI.Garage.UnitPartWidget.PartStatus;

namespace Veltrand.Game.Tests.UI.Garage;

/// <summary>The unit popup on its shipped template: part slots, the one offer of its buy button, and what a purchase does.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class CarUnitPopupTests : IDisposable
{
    private readonly UnitsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    public static TheoryData<string, int, string, string, int, string, bool> PartRows() => new()
    {
        // case, parts, installed, held, install price (0: none listed), expected statuses, big background
        { "two parts held", 2, "--", "HH", 100, "Installable,Installable", false },
        { "one in, one held, one missing", 3, "I--", "-H-", 100, "Installed,Installable,Unavailable", true },
        { "priceless part", 3, "---", "HHH", 0, "Unavailable,Unavailable,Unavailable", true },
        { "all in", 2, "II", "--", 100, "Installed,Installed", false },
        { "held but too dear", 2, "--", "HH", 5000, "Unavailable,Unavailable", false },
    };

    [Theory]
    [MemberData(nameof(PartRows))]
    public void EachPartSlotShowsWhetherItIsInInstallableOrNot(string @case, int count, string installed, string held, int price, string statuses, bool big)
    {
        // The label only tells the rows apart in the test results; the discard marks the parameter
        // as used.
        _ = @case;
        _rig.Money(1000);
        var parts = Enumerable.Range(0, count).Select(i => _rig.Part("part" + i)).ToArray();
        for (var i = 0; i < count; i++)
        {
            if (held[i] == 'H')
            {
                _rig.Player.Inventory.AddProps(parts[i], 1);
            }
        }

        var unit = _rig.Unit(3, parts, installed: [.. installed.Select(c => c == 'I')], partPrice: price);
        var view = OpenUnit(unit);

        var shown = view.PartWidgets.Where(w => w.SceneObject.ActiveSelf).ToList();
        Assert.Equal(statuses, string.Join(",", shown.Select(w => w.Status)));
        // Slots fill from the front, so the widgets past the number of parts must be hidden.
        Assert.All(view.PartWidgets.Skip(count), w => Assert.False(w.SceneObject.ActiveSelf));
        Assert.Equal(big, UnitsRig.Find(view, "Panel/BigBack").ActiveSelf);
        Assert.Equal(!big, UnitsRig.Find(view, "Panel/SmallBack").ActiveSelf);
        Assert.All(shown, w => Assert.Equal(w.Status == Status.Installable, w.GetComponent<Veltrand.Engine.UI.Controls.Button>()!.Interactable));
        // Only installable parts have an entry in the price table, and they cost the full listed
        // price, unlike a level-up, which is halved.
        Assert.Equal(shown.Count(w => w.Status == Status.Installable), view.PartPrices.Count);
        Assert.All(view.PartPrices.Values, p => Assert.Equal(price, p.Amount));
    }

    /// <summary>
    /// The half is a whole number, rounded down: 301 gives 150, and a balance of 1000 ends at 850.
    /// </summary>
    [Theory]
    // level-up price listed → shown; 301 loses its half
    [InlineData(200, 100)]
    [InlineData(301, 150)]
    public void ACompleteLevelOffersItsLevelUpAtHalfThePriceAndTheCongratulationRefreshesThePopup(int listed, int shown)
    {
        _rig.Money(1000);
        var parts = new[] { _rig.Part("a"), _rig.Part("b") };
        var unit = _rig.Unit(3, parts, installed: [true, true], levelPrice: listed);
        var view = OpenUnit(unit);
        Assert.True(UnitsRig.Find(view, "Panel/Buy").ActiveSelf);
        Assert.Equal(shown, view.Price.Amount);
        Assert.Equal(shown.ToString(System.Globalization.CultureInfo.InvariantCulture), UnitsRig.Text(view, "Panel/Buy/Amount"));

        _rig.Ui.Click(UnitsRig.Find(view, "Panel/Buy"));
        _rig.Ui.Frames(2);
        Assert.Equal(1000 - shown, _rig.Player.GetMoney(UnitsRig.Soft));
        Assert.Equal(1, _rig.Car.GetUnit(_rig.Kind)!.CurrentLevel);
        var congratulation = _rig.Ui.Manager.GetView<CongratulationsView>(_rig.Ui.Store.CongratulationsPopup.Asset!)!;
        Assert.Equal("New unit level reached", UnitsRig.Text(congratulation, "Panel/Info"));
        Assert.True(UnitsRig.Find(congratulation, "Panel/Stars").ActiveSelf);

        _rig.Ui.Click(UnitsRig.Find(congratulation, "Panel/Get"));
        _rig.Ui.Frames(2);
        Assert.False(_rig.IsOpen(_rig.Ui.Store.CongratulationsPopup));
        // The view is the one opened before the purchase, so these checks show that it was
        // refreshed in place. The new level starts with its parts neither installed nor held,
        // which is why both slots read unavailable and no offer is left.
        Assert.Equal(1, view.Unit!.CurrentLevel);
        Assert.False(UnitsRig.Find(view, "Panel/Buy").ActiveSelf);
        Assert.Equal("Unavailable,Unavailable", string.Join(",", view.PartWidgets.Where(w => w.SceneObject.ActiveSelf).Select(w => w.Status)));
    }

    [Fact]
    public void ALevelUpThePlayerCannotPayIsNotOffered()
    {
        // A level-up listed at 200 costs 100, so 99 is one short. Here the button is hidden
        // altogether, without a warning in its place.
        _rig.Money(99);
        var unit = _rig.Unit(3, [_rig.Part("a")], installed: [true], levelPrice: 200);
        var view = OpenUnit(unit);
        Assert.False(UnitsRig.Find(view, "Panel/Buy").ActiveSelf);
        Assert.False(UnitsRig.Find(view, "Panel/Warning").ActiveSelf);
    }

    /// <summary>
    /// A rare unit is held back at car level 3 and gets its offer at 4. The epic one is at the
    /// final quality, so it shows neither a warning nor an offer, however high the car level and
    /// although a recipe is set up for it as well.
    /// </summary>
    [Theory]
    // car level, quality, final → warning, upgrade stars shown, recipe offered
    [InlineData(3, "quality_rare", false, true, 4, false)]
    [InlineData(4, "quality_rare", false, false, 0, true)]
    [InlineData(9, "quality_epic", true, false, 0, false)]
    public void ACompleteUnitOffersItsQualityUpOnlyOnceTheCarLevelAllowsIt(int carLevel, string quality, bool final, bool warning, int upgradeStars, bool offered)
    {
        _rig.Money(5000);
        // Levels count from 0, so level 1 of 2 is the last one, and with its only part installed
        // the unit is complete.
        var unit = _rig.Unit(2, [_rig.Part("a")], level: 1, installed: [true], quality: quality);
        _rig.Recipe(unit, 2000);
        _rig.CarLevel(carLevel);
        var view = OpenUnit(unit);
        // The recipe is not there as soon as the popup opens; these frames let the lookup answer.
        _rig.Ui.Frames(2);

        Assert.Equal(final, UnitStars.IsFinalQuality(unit));
        Assert.Equal(warning, UnitsRig.Find(view, "Panel/Warning").ActiveSelf);
        // Counted with the parents' state included, so stars inside a hidden warning come to 0.
        Assert.Equal(upgradeStars, Enumerable.Range(0, 6).Count(k => UnitsRig.Find(view, $"Panel/Warning/UpgradeStars/UpStar{k}").ActiveInHierarchy));
        Assert.Equal(offered, view.Craft != null);
        Assert.Equal(offered, UnitsRig.Find(view, "Panel/Buy").ActiveSelf);
        if (offered)
        {
            // A recipe is charged as it stands.
            Assert.Equal(2000, view.Price.Amount);
        }
    }

    [Fact]
    public void TheQualityUpCraftsTheNextUnitAndCongratulatesOnTheQuality()
    {
        _rig.Money(5000);
        var unit = _rig.Unit(2, [_rig.Part("a")], level: 1, installed: [true]);
        _rig.Recipe(unit, 2000);
        _rig.CarLevel(4);
        var view = OpenUnit(unit);
        _rig.Ui.Frames(2);
        _rig.Ui.Click(UnitsRig.Find(view, "Panel/Buy"));
        _rig.Ui.Frames(2);
        Assert.Equal(3000, _rig.Player.GetMoney(UnitsRig.Soft));
        // The craft replaces the unit in the car's slot, so it is found again by its kind and
        // recognised by its new name.
        Assert.Equal("unit_test_next", _rig.Car.GetUnit(_rig.Kind)!.BaseData().Name);
        var congratulation = _rig.Ui.Manager.GetView<CongratulationsView>(_rig.Ui.Store.CongratulationsPopup.Asset!)!;
        Assert.Equal("New unit quality unlocked", UnitsRig.Text(congratulation, "Panel/Info"));
        Assert.True(UnitsRig.Find(congratulation, "Panel/Unit").ActiveSelf);
    }

    /// <summary>
    /// A unit has one star fewer than it has levels, since level 0 earns none: three levels give
    /// two stars. The final quality adds one more star, which lights up only when the last level's
    /// part is installed; without it the last row stays at 2 of 3.
    /// </summary>
    [Theory]
    // levels, level, installed, quality → stars shown, active
    [InlineData(3, 1, false, "quality_rare", 2, 1)]
    [InlineData(3, 2, true, "quality_rare", 2, 2)]
    [InlineData(3, 2, true, "quality_epic", 3, 3)]
    [InlineData(3, 2, false, "quality_epic", 3, 2)]
    public void StarsCountTheLevelsAndAFinishedUnitAtTheFinalQualityEarnsAnExtraOne(int levels, int level, bool installed, string quality, int shown, int active)
    {
        var unit = _rig.Unit(levels, [_rig.Part("a")], level: level, installed: [installed], quality: quality);
        var view = OpenUnit(unit);
        var stars = Enumerable.Range(0, 5).Select(i => UnitsRig.Find(view, $"Panel/Stars/Star{i}").GetComponent<Image>()!).ToList();
        Assert.Equal(shown, stars.Count(s => s.SceneObject.ActiveSelf));
        // Stars not yet earned are shown as well, so the earned ones are told apart by their
        // colour.
        Assert.Equal(active, stars.Count(s => s.SceneObject.ActiveSelf && s.Color == Veltrand.Engine.Rendering.Color.FromBytes(0xf1, 0xc4, 0x0f)));
    }

    [Fact]
    public void ALookupAnsweringAfterThePopupClosedIsDropped()
    {
        _rig.Money(5000);
        var unit = _rig.Unit(2, [_rig.Part("a")], level: 1, installed: [true]);
        _rig.Recipe(unit, 2000);
        _rig.CarLevel(4);
        // Same set-up as the quality-up that succeeds, except that data loads wait for this task,
        // so the recipe lookup is still open when the popup closes.
        var held = new TaskCompletionSource();
        _rig.Ui.Data.HoldLoads = held.Task;
        var view = OpenUnit(unit);
        Assert.Null(view.Craft);

        _rig.Ui.Tap(Veltrand.Engine.Input.Key.Escape);
        _rig.Ui.Frames(2);
        Assert.False(_rig.IsOpen(_rig.Ui.Store.CarUnitPopup));
        // The held lookup is let go only after the popup has closed, and later loads no longer
        // wait. The frames that follow give the late answer time to arrive.
        held.SetResult();
        _rig.Ui.Data.HoldLoads = null;
        _rig.Ui.Frames(3);

        // The view object is kept past its closing to show that the late answer neither reached it
        // nor logged an error.
        Assert.Null(view.Craft);
        Assert.Equal(0, _rig.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void NavigateReachesEveryButtonOfTheUnitPopup()
    {
        _rig.Money(1000);
        var parts = new[] { _rig.Part("a"), _rig.Part("b"), _rig.Part("c") };
        foreach (var part in parts)
        {
            _rig.Player.Inventory.AddProps(part, 1);
        }

        // One part installed and two still out gives a popup with slots in different states, a
        // harder case for moving between buttons than a uniform one.
        var view = OpenUnit(_rig.Unit(3, parts, installed: [true, false, false]));
        Assert.Empty(SettingsRig.Unreachable(view.SceneObject));
    }

    private CarUnitView OpenUnit(CarUnitData unit) =>
        _rig.Open<CarUnitView>(_rig.Ui.Store.CarUnitPopup, v =>
        {
            // The kind and the player's cars are set before SetUnit, so they are in place when it
            // runs.
            v.Kind = _rig.Kind;
            v.AllCars = _rig.Player.Cars;
            v.SetUnit(unit);
        });
}
