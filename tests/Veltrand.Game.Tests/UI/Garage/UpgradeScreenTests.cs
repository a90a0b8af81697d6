/*
 * Checks the upgrade screen against the units the starter car already carries, picking out the
 * engine by its kind name rather than using the rig's own test kind. Most tests first shape the
 * state, through money, car level, installed flags or the cards asked for by AskCards, and only
 * then call Open, so the screen is built from it. The refresh test does the reverse and changes
 * the car while the screen is open. Others follow the ways out: a unit button to its popup, the up
 * button to the purchase popup, and Escape to the garage.
 */
using Veltrand.Core.Data;
using Veltrand.Engine.Input;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.UI.Settings;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.UI.Garage;

namespace Veltrand.Game.Tests.UI.Garage;

/// <summary>The upgrade screen on its shipped template, for the starter Kestrel: unit buttons, the car level's up button, Back.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class UpgradeScreenTests : IDisposable
{
    private readonly UnitsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Compares by reference, so the widgets and the popup must hold the car's own unit objects and
    /// the player's own car list, not equal copies.
    /// </summary>
    [Fact]
    public void EachUnitButtonShowsTheCarsUnitOfItsKindAndOpensItsUnitPopup()
    {
        var screen = Open();
        Assert.All(screen.UnitWidgets, w => Assert.Same(_rig.Car.GetUnit(w.Kind!), w.Unit));
        var engine = screen.UnitWidgets.Single(w => w.Kind!.Name == "kind_engine");

        _rig.Ui.Click(engine.SceneObject);
        _rig.Ui.Frames(2);
        var popup = _rig.Ui.Manager.GetView<CarUnitView>(_rig.Ui.Store.CarUnitPopup.Asset!)!;
        Assert.Same(engine.Kind, popup.Kind);
        Assert.Same(engine.Unit, popup.Unit);
        Assert.Same(_rig.Player.Cars, popup.AllCars);
    }

    /// <summary>
    /// The arrow is wider than CanLevelUp: a held part that can be paid for raises it while
    /// CanLevelUp stays false. Without money both are off for parts and levels. The two
    /// unit-complete rows have no money either, yet car level 3 raises the arrow and level 2 does
    /// not, so there the car level decides.
    /// </summary>
    [Theory]
    // the engine's state, money, car level → can level up, up arrow
    [InlineData("nothing to do", 1000, 1, false, false)]
    [InlineData("a part held", 1000, 1, false, true)]
    [InlineData("a part held, no money", 0, 1, false, false)]
    [InlineData("level complete", 1000, 1, true, true)]
    [InlineData("level complete, no money", 0, 1, false, false)]
    [InlineData("unit complete, car level 2", 0, 2, false, false)]
    [InlineData("unit complete, car level 3", 0, 3, false, true)]
    public void AUnitButtonPointsUpWhileAPartALevelOrTheNextQualityIsWithinReach(string state, int money, int carLevel, bool canLevelUp, bool arrow)
    {
        _rig.Money(money);
        _rig.CarLevel(carLevel);
        var engine = _rig.Car.GetUnit(DataBase.GetAllData<CarUnitKindData>().Single(k => k.Name == "kind_engine"))!;
        var parts = engine.CurrentLevelInfo.Parts;
        switch (state)
        {
            case "a part held" or "a part held, no money":
                _rig.Player.Inventory.AddProps(parts[0].Item.Asset!, 1);
                break;
            case "level complete" or "level complete, no money":
                Array.Fill(engine.Desc.Installed, true);
                break;
            case "unit complete, car level 2" or "unit complete, car level 3":
                // The last level is Levels.Length - 1; with its parts marked as installed too, no
                // part or level is left to buy and only the next quality can raise the arrow.
                engine.CurrentLevel = engine.Levels.Length - 1;
                Array.Fill(engine.Desc.Installed, true);
                break;
        }

        var button = Open().UnitWidgets.Single(w => w.Kind!.Name == "kind_engine");
        Assert.Equal(canLevelUp, button.CanLevelUp);
        Assert.Equal(arrow, button.ShowsUpArrow);
    }

    /// <summary>
    /// Two of three cards keep the button hidden and the third shows it. Zero asked with zero held
    /// must hide it as well, although held is not below required, so a plain held &gt;= required
    /// test would fail the first row.
    /// </summary>
    [Theory]
    // car cards the next car level asks for, held → up button
    [InlineData(0, 0, false)]
    [InlineData(3, 2, false)]
    [InlineData(3, 3, true)]
    public void TheUpButtonShowsOnceTheCarCardsOfTheNextCarLevelAreHeld(int required, int held, bool shown)
    {
        AskCards(required, held);
        var screen = Open();
        Assert.Equal(shown, UnitsRig.Find(screen, "Up").ActiveSelf);
        Assert.Equal((held, required), (screen.CarCards.Held, screen.CarCards.Required));
    }

    [Fact]
    public void TheUpButtonOpensThePurchasePopupForTheCarsLevel()
    {
        AskCards(3, 3);
        var screen = Open();
        _rig.Ui.Click(UnitsRig.Find(screen, "Up"));
        _rig.Ui.Frames(2);
        var popup = _rig.Ui.Manager.GetView<CarPurchaseView>(_rig.Ui.Store.CarPurchasePopup.Asset!)!;
        Assert.Equal(3, popup.Cards.Required);
    }

    /// <summary>
    /// The level-up goes through CarUnitManager, not through a popup, while the screen is already
    /// open. No frame runs between that call and the checks, so the button and the bar have to be
    /// up to date as soon as it returns.
    /// </summary>
    [Fact]
    public void AUnitLevelledUpElsewhereRefreshesItsButtonAndTheSkillBars()
    {
        _rig.Money(5000);
        var screen = Open();
        var button = screen.UnitWidgets.Single(w => w.Kind!.Name == "kind_engine");
        var bar = UnitsRig.Find(screen, "SkillBars/CarSkillBars/MaxSpeed").GetComponent<CarSkillWidget>()!;
        var (level, speed) = (button.Unit!.CurrentLevel, bar.Value);

        var units = _rig.Service<CarUnitManager>();
        // Fills the current level part by part, handing over one copy just before each install;
        // the 5000 set above pays for the installs and the level-up.
        foreach (var part in button.Unit!.CurrentLevelInfo.Parts)
        {
            _rig.Player.Inventory.AddProps(part.Item.Asset!, 1);
            units.InstallCarUnitPart(_rig.Car, _rig.Car.GetUnit(button.Kind!)!, part.Item.Asset!, UnitsRig.Soft);
        }

        units.LevelUpCarUnit(_rig.Car, _rig.Car.GetUnit(button.Kind!)!, UnitsRig.Soft);
        Assert.Equal(level + 1, button.Unit!.CurrentLevel);
        Assert.True(bar.Value > speed, $"the top-speed bar stayed at {bar.Value}");
    }

    /// <summary>
    /// The race, the tournament and the IsRace flag given to the screen must come out on the garage
    /// view unchanged, the first two as the same objects. Running both flag values rules out a
    /// garage that merely keeps a default.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BackReturnsToTheGarageWithItsIntent(bool isRace)
    {
        var race = DataBase.GetAllData<FastRaceData>().First();
        var tournament = new TournamentInfo();
        var screen = Open(v =>
        {
            v.IsRace = isRace;
            v.Tournament = tournament;
            v.Race = race;
        });

        _rig.Ui.Tap(Key.Escape);
        _rig.Ui.Frames(2);
        Assert.False(_rig.IsOpen(_rig.Ui.Store.UpgradeScreen));
        var garage = _rig.Ui.Manager.GetView<GarageView>(_rig.Ui.Store.GarageScreen.Asset!)!;
        Assert.Equal(isRace, garage.IsRace);
        Assert.Same(tournament, garage.Tournament);
        Assert.Same(race, garage.Race);
        _ = screen;
    }

    [Fact]
    public void NavigateReachesEveryButtonOfTheUpgradeScreen()
    {
        // One card asked for and one held makes the up button visible, so it is on the screen when
        // reachability is checked.
        AskCards(1, 1);
        var screen = Open();
        Assert.Empty(SettingsRig.Unreachable(screen.SceneObject));
    }

    // The car's level-up asks for cards of a card made here; the player holds some of them.
    private void AskCards(int required, int held)
    {
        var unit = CarCardItem.CarLevelUnit(_rig.Car)!;
        if (required == 0)
        {
            // Clears whatever the level asked for and returns before a card is made, which gives
            // the nothing-required case.
            unit.CurrentLevelInfo.LevelUpPlayerProps = [];
            return;
        }

        var card = DataFixtures.Make<CarCardData>("card_test", c => c.Car = _rig.Car.CarId);
        // The requirement names the player's bag as its placement, and the held cards are added to
        // that same bag below, so that they count towards it.
        unit.CurrentLevelInfo.LevelUpPlayerProps = [new CarUnitData.LevelInfo.PropCount { Prop = card, Count = required, Placement = PropSettings.Instance!.PlayerBag }];
        if (held > 0)
        {
            _rig.Player.Inventory.AddProps(card, held, PropSettings.Instance!.PlayerBag.Asset);
        }
    }

    /// <summary>
    /// AllCars is set before the caller's init runs, so a test can add its race intent or replace
    /// the list.
    /// </summary>
    private UpgradeView Open(Action<UpgradeView>? init = null) =>
        _rig.Open<UpgradeView>(_rig.Ui.Store.UpgradeScreen, v =>
        {
            v.AllCars = _rig.Player.Cars;
            init?.Invoke(v);
        });
}
