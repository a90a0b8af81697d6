/*
 * Drives the garage screen as a player would, by clicking cards, filters and buttons, and checks
 * the cars listed, the buttons shown and the screens reached. A test first sets the level, cars,
 * money or lots through the rig and then opens the garage. Two cars matter throughout: the active
 * one, whose card was last picked, and the chosen one, which the player or the tournament races
 * with. The last tests cover navigation, layout and allocations per frame.
 */
using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.Engine.Scenes;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.UI.Settings;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.UI.Bank;
using Veltrand.UI.Garage;
using Veltrand.UI.Lobby;
using static Veltrand.UI.Garage.CarWidget;

namespace Veltrand.Game.Tests.UI.Garage;

/// <summary>The garage screen on its shipped template over the shipped cars and car lots.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class GarageViewTests : IDisposable
{
    private readonly GarageRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The meridian comes in at level 2 and the titan by level 4; the owned kestrel is listed
    /// whatever the level.
    /// </summary>
    [Theory]
    // level → the cars listed, owned first, then the store cars the level reaches by their needed level
    [InlineData(1, "car_kestrel")]
    [InlineData(2, "car_kestrel,car_meridian")]
    [InlineData(4, "car_kestrel,car_meridian,car_titan")]
    public void OwnedCarsComeFirstThenTheStoreCarsTheLevelReaches(int level, string cars)
    {
        _rig.Level(level);
        _rig.Own("car_kestrel", current: true);
        var garage = _rig.Open();
        Assert.Equal(cars.Split(','), garage.AvailableCars.Select(c => c.CarId.Asset!.Name));
        // One card stands for each listed car.
        Assert.Equal(garage.AvailableCars.Count, garage.CardWidgets.Count);
    }

    [Fact]
    public void AStoreCarOfAModelOwnedGivesNoCardAndTheShownCardsFollowTheLotsSortOrder()
    {
        _rig.Level(4);
        _rig.Own("car_meridian", current: true);
        _rig.Own("car_kestrel");
        var garage = _rig.Open();
        // The store also sells the meridian, yet it appears once, as the owned car; only the titan
        // comes from a lot.
        Assert.Equal(["car_meridian", "car_kestrel", "car_titan"], garage.AvailableCars.Select(c => c.CarId.Asset!.Name));

        // The chosen car's category first; the owned cars stand at order 0, in the profile's order.
        Assert.Equal(["car_meridian", "car_kestrel"], Names(garage.VisibleCards));
        Assert.Equal("car_meridian", garage.ActiveCar!.Name);
        // The listed cars fall into two categories, so the third filter button has nothing to show
        // and is hidden.
        Assert.Equal([true, true, false], garage.Filters.Select(f => f.SceneObject.ActiveSelf));
        Assert.Equal([true, false], garage.Filters.Take(2).Select(f => f.IsActive));
    }

    [Fact]
    public void AFilterShowsItsCategoryAndMakesItsFirstCardActive()
    {
        _rig.Level(4);
        _rig.Own("car_kestrel", current: true);
        var garage = _rig.Open();
        _rig.Ui.Click(garage.Filters[1].SceneObject);
        Assert.Equal(["car_titan"], Names(garage.VisibleCards));
        Assert.Equal("car_titan", garage.ActiveCar!.Name);
        // Filtering hides a card but leaves it in CardWidgets, so it can still be looked up by its
        // car.
        Assert.False(garage.CardWidgets[GarageRig.Car("car_kestrel")].SceneObject.ActiveSelf);
        Assert.Equal([false, true], garage.Filters.Take(2).Select(f => f.IsActive));

        // Going back makes the first card of that category active again, here the owned kestrel.
        _rig.Ui.Click(garage.Filters[0].SceneObject);
        Assert.Equal("car_kestrel", garage.ActiveCar!.Name);
    }

    [Fact]
    public void WithoutAChosenCarNoCategoryIsAppliedAndEveryCardShows()
    {
        _rig.Level(4);
        _rig.Own("car_kestrel", current: true);
        // No car is set on this tournament, so the chosen car is null even though the player has a
        // current one.
        var tournament = _rig.Ui.Views.Resolve<Veltrand.GamePlay.Services.TournamentManager>().GetTournamentInfo(DataBase.GetAllData<TournamentData>()[0]);
        var garage = _rig.Open(isRace: true, tournament: tournament);
        Assert.Null(garage.ChosenCar);
        Assert.Equal(["car_kestrel", "car_meridian", "car_titan"], Names(garage.VisibleCards));
        Assert.All(garage.Filters, f => Assert.False(f.IsActive));
        // Race intent alone does not show Start; a chosen car is needed as well.
        Assert.False(GarageRig.Shown(garage, "Start"));
    }

    [Fact]
    public void TheCarSummaryPlacedIntoTheScreenShowsItsLabelInThePlayersLanguage()
    {
        _rig.Own("car_kestrel", current: true);
        var garage = _rig.Open();
        var label = garage.SceneObject.GetComponentInChildren<CarInfoWidget>()!.SceneObject.Find("RatingBack/Label")!.GetComponent<Veltrand.Engine.Rendering.TextElement>()!;
        _rig.Ui.Frames(2);
        Assert.Equal("Car Score", label.Text);
    }

    /// <summary>
    /// The chosen car stays the kestrel in all four rows, since clicking a card changes only the
    /// active car. Select therefore shows on the meridian, and Upgrade on the kestrel.
    /// </summary>
    [Theory]
    // race intent, card clicked → select, upgrade, start shown
    [InlineData(false, "car_kestrel", false, true, false)]
    [InlineData(false, "car_meridian", true, false, false)]
    [InlineData(true, "car_kestrel", false, true, true)]
    [InlineData(true, "car_meridian", true, false, false)]
    public void TheStartButtonShowsOnlyWithRaceIntentOnTheChosenCar(bool isRace, string card, bool select, bool upgrade, bool start)
    {
        _rig.Level(2);
        _rig.Own("car_kestrel", current: true);
        _rig.Own("car_meridian");
        var garage = _rig.Open(isRace: isRace);
        _rig.Ui.Click(garage.CardWidgets[GarageRig.Car(card)].SceneObject);
        Assert.Equal(card, garage.ActiveCar!.Name);
        Assert.Equal((select, upgrade, start), (GarageRig.Shown(garage, "Select"), GarageRig.Shown(garage, "Upgrade"), GarageRig.Shown(garage, "Start")));
        Assert.False(GarageRig.Shown(garage, "Get"));
        // The fuel price is compared only in the row that shows Start; the others compare two
        // empty strings.
        Assert.Equal(isRace && start ? "2" : string.Empty, start ? FuelLabel(garage) : string.Empty);
    }

    [Fact]
    public void SelectingMakesTheActiveCarThePlayersAndMovesTheChosenMark()
    {
        _rig.Level(2);
        _rig.Own("car_kestrel", current: true);
        _rig.Own("car_meridian");
        var garage = _rig.Open(isRace: true);
        // The widget is fetched before the selection and read after it, so the mark has to move on
        // the existing card.
        var meridian = garage.CardWidgets[GarageRig.Car("car_meridian")];
        _rig.Ui.Click(meridian.SceneObject);
        // Clicking the card only made the meridian active; this click makes it the player's car
        // and turns Select into Upgrade and Start.
        _rig.Ui.Click(garage.SceneObject.Find("Select")!);

        Assert.Equal("car_meridian", _rig.Player.CurrentCar!.CarId.Asset!.Name);
        Assert.Equal("car_meridian", garage.ChosenCar!.Name);
        Assert.True(meridian.IsChosenCard);
        Assert.False(garage.CardWidgets[GarageRig.Car("car_kestrel")].IsChosenCard);
        Assert.Equal((false, true, true), (GarageRig.Shown(garage, "Select"), GarageRig.Shown(garage, "Upgrade"), GarageRig.Shown(garage, "Start")));
    }

    [Fact]
    public void AStoreCarWhoseLotAsksNoCardsIsFadedWithoutACountAndItsGetButtonOpensThePurchasePopup()
    {
        _rig.Level(2);
        _rig.Own("car_kestrel", current: true);
        var garage = _rig.Open();
        var meridian = garage.CardWidgets[GarageRig.Car("car_meridian")];
        Assert.Equal(CardStatus.Unavailable, meridian.Status);
        // The lot asks for no cards, so both counts are 0 and the label is hidden instead of
        // reading "0/0".
        Assert.Equal((0, 0), (meridian.PlayerCardCount, meridian.RequiredCardCount));
        Assert.False(meridian.SceneObject.Find("NameBack/Cards")!.ActiveSelf);
        Assert.True(meridian.SceneObject.Find("Fader")!.ActiveSelf);

        _rig.Ui.Click(meridian.SceneObject);
        Assert.Equal((false, false, true), (GarageRig.Shown(garage, "Select"), GarageRig.Shown(garage, "Upgrade"), GarageRig.Shown(garage, "Get")));
        _rig.Ui.Click(garage.SceneObject.Find("Get")!);
        _rig.Ui.Frame();
        // The status is Unavailable, as for a titan without cards, but no card is missing here, so
        // Get leads to the purchase and not to the bank.
        Assert.True(_rig.IsOpen(_rig.Ui.Store.CarPurchasePopup.Asset));
        Assert.False(_rig.IsOpen(_rig.Ui.Store.BankScreen.Asset));
    }

    /// <summary>
    /// The lot asks for one card. Holding 3 still reads "1/1", because the count stops at the
    /// number needed.
    /// </summary>
    [Theory]
    // titan cards held → status, the count shown, whether get opens the bank's loot boxes
    [InlineData(0, CardStatus.Unavailable, "0/1", true)]
    [InlineData(1, CardStatus.Buyable, "1/1", false)]
    [InlineData(3, CardStatus.Buyable, "1/1", false)]
    public void AStoreCarAskingForCardsCountsTheHeldOnesAndWithoutThemGetOpensTheLootBoxes(int held, CardStatus status, string count, bool bank)
    {
        _rig.Level(4);
        _rig.Own("car_kestrel", current: true);
        var card = DataBase.GetAllData<CarCardData>().Single(c => c.Car.Asset!.Name == "car_titan");
        // With 0 held the inventory is left untouched, so the row tests a player who was given no
        // titan card.
        if (held > 0)
        {
            _rig.Player.Inventory.AddProps(card, held);
        }

        var garage = _rig.Open();
        var titan = garage.CardWidgets[GarageRig.Car("car_titan")];
        Assert.Equal(status, titan.Status);

        // The sport cars show under their own filter.
        _rig.Ui.Click(garage.Filters[1].SceneObject);
        Assert.Equal(count, Text(titan.SceneObject, "NameBack/Cards"));
        // The click on the filter also made the titan the active car, and Get acts on that one.
        _rig.Ui.Click(garage.SceneObject.Find("Get")!);
        _rig.Ui.Frame();
        Assert.Equal(bank, _rig.IsOpen(_rig.Ui.Store.BankScreen.Asset));
        if (bank)
        {
            // The bank must open on the loot boxes, not merely open.
            Assert.Equal(BankTabWidget.TabType.Boxes, _rig.Ui.Manager.GetView<BankView>(_rig.Ui.Store.BankScreen.Asset!)!.Tab);
        }
        else
        {
            Assert.True(_rig.IsOpen(_rig.Ui.Store.CarPurchasePopup.Asset));
        }
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void APlayerAtLevelOneNeverSeesTheGetButton(int level, bool shown)
    {
        var meridian = DataBase.GetAllData<StoreLotData>().Single(l => l.Reward.CarTemplates![0].Car.Asset!.Name == "car_meridian");
        // The shipped meridian lot is reached only from level 2, so a lot with the same reward is
        // laid in at level 1. That puts the card in the list at both levels and leaves the level
        // as the difference for Get.
        _rig.Ui.Data.Set(DataFixtures.Make<StoreLotData>("lot_starter", l =>
        {
            l.NeededLevel = 1;
            l.Reward = meridian.Reward;
        }));
        // The store read its lots when the rig was built, so it must read them again to see this
        // one, and before the garage lists its cars.
        _rig.ReloadLots();
        _rig.Level(level);
        _rig.Own("car_kestrel", current: true);
        var garage = _rig.Open();
        _rig.Ui.Click(garage.CardWidgets[GarageRig.Car("car_meridian")].SceneObject);
        Assert.Equal("car_meridian", garage.ActiveCar!.Name);
        Assert.Equal(shown, GarageRig.Shown(garage, "Get"));
    }

    [Fact]
    public void ACarGotInTheStoreBecomesTheChosenOwnedCar()
    {
        _rig.Level(2);
        _rig.Own("car_kestrel", current: true);
        // Enough soft currency to pay for the lot bought below.
        _rig.Player.AddMoney(9000, PropSettings.Instance!.SoftCurrency.Asset!, "test", "test");
        var garage = _rig.Open(isRace: true);
        var meridian = GarageRig.Car("car_meridian");
        _rig.Ui.Click(garage.CardWidgets[meridian].SceneObject);
        // Buys straight from the store service, without the popup, while the garage is open; the
        // garage has to notice the purchase by itself.
        _rig.Store.BuyLot(DataBase.GetAllData<StoreLotData>().Single(l => l.Reward.CarTemplates![0].Car.Asset == meridian));
        _rig.Ui.Frame();

        // The lookup by model still finds the card after the purchase, now as an owned car.
        Assert.Equal(CardStatus.Owned, garage.CardWidgets[meridian].Status);
        Assert.Same(meridian, garage.ChosenCar);
        Assert.Same(meridian, _rig.Player.CurrentCar!.CarId.Asset);
        // The meridian is last in the list at level 2, and its entry must now be a car the player
        // owns rather than the store's offer.
        Assert.True(_rig.Player.OwnsCar(garage.AvailableCars[^1]));
        Assert.Equal((false, false, true, true), (GarageRig.Shown(garage, "Get"), GarageRig.Shown(garage, "Select"), GarageRig.Shown(garage, "Upgrade"), GarageRig.Shown(garage, "Start")));
    }

    [Theory]
    // Back leads where the garage was reached from: the tournament screen once it opened, else the lobby.
    [InlineData(false)]
    [InlineData(true)]
    public void BackLeadsToTheTournamentScreenFromATournamentElseToTheLobby(bool fromTournament)
    {
        _rig.Level(2);
        _rig.Own("car_kestrel", current: true);
        if (fromTournament)
        {
            // The lobby scene's manager marks the way in when the tournament screen opens.
            _rig.Ui.Host.Scenes.ComponentInitializer = (IComponentInitializer)_rig.Ui.Container.Resolve<IPrefabInstanceFactory>();
            // Additive loading keeps the scenes that the harness already runs.
            _rig.Ui.Host.Scenes.LoadScene("Lobby", LoadSceneMode.Additive);
            _rig.Ui.Frames(2);
            _rig.Ui.Manager.Show(_rig.Ui.Store.TournamentScreen.Asset!);
            _rig.Ui.Frames(2);
            // Checks the premise first: without this mark Back would lead to the lobby.
            Assert.True(LobbyManager.Instance!.FromTournament);
        }

        _rig.Open();
        // Opening the garage has closed the tournament screen, so finding it open later proves
        // that Back showed it.
        Assert.False(_rig.IsOpen(_rig.Ui.Store.TournamentScreen.Asset));
        // The Escape key serves as Back here.
        _rig.Ui.Tap(Veltrand.Engine.Input.Key.Escape);
        _rig.Ui.Frames(2);
        Assert.Equal(fromTournament, _rig.IsOpen(_rig.Ui.Store.TournamentScreen.Asset));
        Assert.Equal(!fromTournament, _rig.IsOpen(_rig.Ui.Store.LobbyScreen.Asset));
        Assert.False(_rig.IsOpen(_rig.Ui.Store.GarageScreen.Asset));
    }

    [Fact]
    public void UpgradeOpensTheUpgradeScreenWithTheGaragesCarsAndIntentAndItsBackReturnsThem()
    {
        _rig.Level(4);
        _rig.Own("car_kestrel", current: true);
        var garage = _rig.Open(isRace: true);
        _rig.Ui.Click(garage.SceneObject.Find("Upgrade")!);
        _rig.Ui.Frame();
        var upgrade = _rig.Ui.Manager.GetView<UpgradeView>(_rig.Ui.Store.UpgradeScreen.Asset!)!;
        Assert.Equal(garage.AvailableCars, upgrade.AllCars);
        Assert.True(upgrade.IsRace);
        // The upgrade screen replaces the garage instead of lying over it.
        Assert.False(_rig.IsOpen(_rig.Ui.Store.GarageScreen.Asset));

        upgrade.OnBackButtonClicked();
        _rig.Ui.Frames(3);
        // The view is fetched again because the earlier garage was closed. Its race intent can
        // only have come back through the upgrade screen.
        var back = _rig.Ui.Manager.GetView<GarageView>(_rig.Ui.Store.GarageScreen.Asset!)!;
        Assert.True(back.IsRace);
        Assert.True(GarageRig.Shown(back, "Start"));
    }

    [Fact]
    public void NavigateReachesEveryButtonOfTheGarage()
    {
        _rig.Level(4);
        _rig.Own("car_kestrel", current: true);
        _rig.Own("car_meridian");
        var garage = _rig.Open(isRace: true);
        // Checked twice because the buttons differ: the kestrel shows Upgrade and Start, the
        // meridian shows Select.
        Assert.Empty(SettingsRig.Unreachable(garage.SceneObject));
        _rig.Ui.Click(garage.CardWidgets[GarageRig.Car("car_meridian")].SceneObject);
        Assert.Empty(SettingsRig.Unreachable(garage.SceneObject));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2400, 1080)]
    public void TheCarSummaryKeepsItsRowsApartAndInsideItsSlot(int width, int height)
    {
        // The size is set before the garage opens, so the screen is laid out for it from its first
        // frame.
        _rig.Ui.Host.Ui.ScreenSize = new System.Numerics.Vector2(width, height);
        _rig.Own("car_kestrel", current: true);
        var garage = _rig.Open();
        var slot = garage.SceneObject.Find("Summary")!;
        var summary = slot.GetComponentInChildren<CarInfoWidget>()!.SceneObject;

        // The kestrel levels with its own cards: the card count stands beside the stars.
        string[] rows = ["Name", "Stars", "RatingBack", "Cards"];
        var shown = rows.Select(r => summary.Find(r)!).ToArray();
        // All four rows must be visible first, or the checks for overlap would compare rows that
        // are not drawn.
        Assert.All(shown, r => Assert.True(r.ActiveInHierarchy, $"{r.Name} is hidden"));
        for (var i = 0; i < shown.Length; i++)
        {
            // Starting at i + 1 takes each pair once, which makes six pairs for four rows.
            for (var j = i + 1; j < shown.Length; j++)
            {
                UIBase.LayoutAssert.Apart(shown[i], shown[j]);
            }
        }

        UIBase.LayoutAssert.AllWithin(slot, slot);
    }

    [Fact]
    public void AGarageFrameAllocatesNothingOnceWarmWithThePointerMovingOverTheCards()
    {
        _rig.Level(4);
        _rig.Own("car_kestrel", current: true);
        _rig.Own("car_meridian");
        _rig.Open(isRace: true);
        // Makes the interface follow the mouse pointer, so that the movement below passes over the
        // cards.
        _rig.Ui.Host.Ui.Events.UseMouse = true;
        var screen = _rig.Ui.Host.Ui.ScreenSize;
        var frame = 0;
        void Moving()
        {
            frame++;
            // Sweeps from 10% towards 90% of the width at a fixed height and starts over every 120
            // frames: frame 60 is at half the width, and frame 120 is back at 10%.
            _rig.Ui.Input.Next.PointerPosition = new System.Numerics.Vector2(screen.X * (0.1f + (0.8f * (frame % 120) / 120f)), screen.Y * 0.85f);
            _rig.Ui.Frame();
        }

        // Two full sweeps let first-time work over the cards happen before anything is measured.
        for (var i = 0; i < 240; i++)
        {
            Moving();
        }

        // The same moving frame is measured, so hovering over the cards counts as well as an idle
        // screen.
        Assert.Equal(0, Veltrand.Tests.Shared.Allocations.SteadyState(Moving));
    }

    private static string[] Names(IEnumerable<CarData> cars) => [.. cars.Select(c => c.Name)];

    /// <summary>
    /// A wrong path or an object without text fails here with a null reference, not with an empty
    /// string.
    /// </summary>
    private static string Text(Veltrand.Engine.Scenes.SceneObject root, string path) => root.Find(path)!.GetComponent<Veltrand.Engine.Rendering.TextElement>()!.Text;

    private static string FuelLabel(GarageView garage) => Text(garage.SceneObject, "Start/FuelAmount");
}
