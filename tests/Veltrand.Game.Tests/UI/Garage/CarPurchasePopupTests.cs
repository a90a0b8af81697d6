/*
 * Opens the car purchase popup either for a store lot or for a car the player owns, presses its
 * buttons and checks the player's cars, money and cards afterwards. OpenLot and OpenCar both go
 * through Open, which hands the subject to the view while showing it and runs two frames before
 * returning it. Money, cards and owned cars are set up on the rig first, so that the popup opens
 * on the state under test. Closed and opened popups are recognised by asking the view manager for
 * their config.
 */
using Veltrand.Engine.Input;
using Veltrand.Engine.Rendering;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.UI.Garage;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.Garage;

/// <summary>The car purchase popup on its shipped template: a store lot's car, and the car level raised with cards.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class CarPurchasePopupTests : IDisposable
{
    private readonly CarPurchaseRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private UIViewConfig Config => _rig.Ui.Store.CarPurchasePopup.Asset!;

    private UIViewConfig NoMoney => _rig.Ui.Store.NoMoneyPopup.Asset!;

    /// <summary>
    /// The count shows cards held against cards needed, and the held part stops at the need: three
    /// Titan cards for a lot that asks for one read 1/1. The Meridian lot asks for none and reads
    /// 0/0.
    /// </summary>
    [Theory]
    // lot, cards held → count shown, price on the buy button (0: the get button instead)
    [InlineData("lot_meridian", 0, "Meridian", "0/0", 9000)]
    [InlineData("lot_titan", 0, "Titan", "0/1", 24000)]
    [InlineData("lot_titan", 3, "Titan", "1/1", 24000)]
    public void ALotShowsItsCarTheCardsItAsksForAndItsPrice(string lotName, int cards, string name, string count, int price)
    {
        var lot = CarPurchaseRig.Named<StoreLotData>(lotName);
        // Cards go in before the popup opens, so its first display already counts them.
        if (cards > 0)
        {
            _rig.Player.Inventory.AddProps(CarPurchaseRig.Named<CarCardData>("card_titan"), cards);
        }

        var view = OpenLot(lot);
        var car = lot.Reward.CarTemplates![0].Car.Asset!;
        Assert.Equal(car.FullImage, view.SceneObject.Find("Panel/Icon")!.GetComponent<Veltrand.Engine.UI.Image>()!.Sprite);
        Assert.Equal(name, Text(view, "Panel/Name"));
        Assert.Equal(count, Text(view, "Panel/Cards/Count"));
        Assert.True(Shown(view, "Panel/Buy"));
        Assert.False(Shown(view, "Panel/Get"));
        Assert.Equal(price, view.Price.Amount);
        // The amount is written with group separators, so 9000 must read 9,000 whatever the
        // culture of the machine.
        Assert.Equal(price.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), Text(view, "Panel/Buy/Amount"));
    }

    /// <summary>
    /// Zero and a negative amount both bring up the get button. Only the row of 700 shows the buy
    /// button, and its lot lists soft currency itself.
    /// </summary>
    [Theory]
    // listed price and currency (none: priced in soft currency) → the buy or the get button
    [InlineData(0, true, false)]
    [InlineData(-5, true, false)]
    [InlineData(700, false, true)]
    public void AFreeLotOffersTheGetButtonAndALotWithoutCurrencyIsPricedInSoftCurrency(int amount, bool noCurrency, bool buy)
    {
        var lot = FixtureLot(amount, noCurrency);
        var view = OpenLot(lot);
        Assert.Equal(buy, Shown(view, "Panel/Buy"));
        Assert.Equal(!buy, Shown(view, "Panel/Get"));
        // The price is looked at only where the buy button shows.
        if (buy)
        {
            Assert.Same(CarPurchaseRig.Soft, view.Price.Currency.Asset);
            Assert.Equal(amount, view.Price.Amount);
        }
    }

    [Theory]
    [InlineData("Buy")]
    [InlineData("Get")]
    public void BuyingOrGettingALotGrantsItsCarAndCloses(string button)
    {
        // The Meridian lot costs 9000, so 9500 falls to 500; the fixture lot costs nothing and
        // leaves 9500. Both carry the same car, so one check of the player's cars serves the two
        // rows.
        var lot = button == "Buy" ? CarPurchaseRig.Named<StoreLotData>("lot_meridian") : FixtureLot(0, false);
        _rig.Money(9500);
        var view = OpenLot(lot);
        _rig.Ui.Click(view.SceneObject.Find("Panel/" + button)!);
        _rig.Ui.Frames(2);

        Assert.Contains(_rig.Player.Cars, c => c.CarId.Asset?.Name == "car_meridian");
        Assert.Equal(button == "Buy" ? 500 : 9500, _rig.Player.SoftMoney);
        Assert.Null(_rig.Ui.Manager.GetView(Config));
    }

    [Fact]
    public void ALotThePlayerCannotPayOpensTheNoMoneyPopupWithItsPriceAndGrantsNothing()
    {
        // One short of the price of 9000, the largest balance that must still be refused.
        _rig.Money(8999);
        var view = OpenLot(CarPurchaseRig.Named<StoreLotData>("lot_meridian"));
        _rig.Ui.Click(view.SceneObject.Find("Panel/Buy")!);
        _rig.Ui.Frames(2);

        Assert.DoesNotContain(_rig.Player.Cars, c => c.CarId.Asset?.Name == "car_meridian");
        Assert.Equal(8999, _rig.Player.SoftMoney);
        var warning = _rig.Ui.Manager.GetView(NoMoney)!;
        // The warning's texts are searched together, so the test does not depend on which element
        // carries the price.
        Assert.Contains("9,000", AllText(warning.SceneObject), StringComparison.Ordinal);
    }

    /// <summary>
    /// Half of 1000 is 500, so a balance of exactly 500 still pays and ends at 0, while 499 fails
    /// by one.
    /// </summary>
    [Theory]
    // soft held → whether the level-up goes through (the button shows and checks half the listed 1000)
    [InlineData(600, true)]
    [InlineData(500, true)]
    [InlineData(499, false)]
    public void TheCarLevelIsPricedAtTheHalfTheLevelUpCharges(int soft, bool levelsUp)
    {
        var car = _rig.Own("car_kestrel");
        _rig.Money(soft);
        _rig.Cards("car_kestrel", 1);
        var view = OpenCar(car);
        Assert.Equal("1/1", Text(view, "Panel/Cards/Count"));
        Assert.Equal(500, view.Price.Amount);
        Assert.Equal("500", Text(view, "Panel/Buy/Amount"));
        // With 499 the button is shown as inactive but still takes the click, which is what opens
        // the no-money popup below.
        Assert.Equal(levelsUp, view.SceneObject.Find("Panel/Buy")!.GetComponent<PaymentButton>()!.IsActive);

        _rig.Ui.Click(view.SceneObject.Find("Panel/Buy")!);
        _rig.Ui.Frames(2);

        Assert.Equal(levelsUp ? 1 : 0, CarCardItem.CarLevelUnit(car)!.CurrentLevel);
        Assert.Equal(levelsUp ? soft - 500 : soft, _rig.Player.SoftMoney);
        // The one card is spent together with the money; on a refusal both stay with the player.
        Assert.Equal(levelsUp ? 0 : 1, _rig.Player.Inventory.GetPropsCount(CarPurchaseRig.Named<CarCardData>("card_kestrel")));
        // A level-up closes this popup without a warning; a refusal leaves it open and brings up
        // the no-money popup too.
        Assert.Equal(levelsUp, _rig.Ui.Manager.GetView(Config) == null);
        Assert.Equal(!levelsUp, _rig.Ui.Manager.GetView(NoMoney) != null);
    }

    [Fact]
    public void ACarAtItsLastLevelOffersTheGetButtonWhichChangesNothing()
    {
        var car = _rig.Own("car_kestrel");
        _rig.Money(10_000);
        _rig.Cards("car_kestrel", 3);
        // Two level-ups take the car from level 0 to 2, its last. They go straight through the
        // unit manager, so the popup is first opened on the finished car.
        for (var i = 0; i < 2; i++)
        {
            _rig.Units.LevelUpCarUnit(car, CarCardItem.CarLevelUnit(car)!, CarPurchaseRig.Soft);
        }

        // Read after the level-ups, which cost money themselves, so the later comparison covers
        // only the press on the get button.
        var money = _rig.Player.SoftMoney;
        var view = OpenCar(car);
        Assert.False(Shown(view, "Panel/Buy"));
        Assert.True(Shown(view, "Panel/Get"));
        _rig.Ui.Click(view.SceneObject.Find("Panel/Get")!);
        _rig.Ui.Frames(2);

        Assert.Equal(2, CarCardItem.CarLevelUnit(car)!.CurrentLevel);
        Assert.Equal(money, _rig.Player.SoftMoney);
        Assert.Null(_rig.Ui.Manager.GetView(Config));
    }

    [Theory]
    [InlineData("close")]
    [InlineData("back")]
    public void CloseAndBackCloseThePopupAndBuyNothing(string how)
    {
        // Enough for the price of 9000, so a purchase made by mistake would go through and be
        // noticed.
        _rig.Money(9500);
        var view = OpenLot(CarPurchaseRig.Named<StoreLotData>("lot_meridian"));
        if (how == "close")
        {
            _rig.Ui.Click(view.SceneObject.Find("Panel/Close")!);
        }
        else
        {
            _rig.Ui.Tap(Key.Escape);
        }

        _rig.Ui.Frames(2);
        Assert.Null(_rig.Ui.Manager.GetView(Config));
        Assert.Equal(9500, _rig.Player.SoftMoney);
        Assert.DoesNotContain(_rig.Player.Cars, c => c.CarId.Asset?.Name == "car_meridian");
    }

    /// <summary>
    /// A lot for the Meridian car with a price of the test's choosing; noCurrency leaves the
    /// currency out of the price altogether.
    /// </summary>
    private static StoreLotData FixtureLot(int amount, bool noCurrency) => DataFixtures.Make<StoreLotData>("lot_fixture", l =>
    {
        l.Price = new CurrencyAmount(noCurrency ? null : CarPurchaseRig.Soft, amount);
        l.Reward = new Reward { CarTemplates = [new CarInstanceTemplate { Car = CarPurchaseRig.Named<CarData>("car_meridian") }] };
    });

    private CarPurchaseView OpenLot(StoreLotData lot) => Open(v => v.SetLot(lot));

    private CarPurchaseView OpenCar(RovakDesc car) => Open(v => v.SetCar(car));

    /// <summary>
    /// The view comes from the manager and not from the callback, so a popup that failed to open
    /// yields null and the test breaks at its first use.
    /// </summary>
    private CarPurchaseView Open(Action<CarPurchaseView> init)
    {
        _rig.Ui.Manager.Show(Config, init);
        _rig.Ui.Frames(2);
        return _rig.Ui.Manager.GetView<CarPurchaseView>(Config)!;
    }

    /// <summary>
    /// Looks at the object's own active flag, not at its parents'. A path that does not exist
    /// throws, so a renamed object cannot pass for a hidden one.
    /// </summary>
    private static bool Shown(CarPurchaseView view, string path) => view.SceneObject.Find(path)!.ActiveSelf;

    private static string Text(CarPurchaseView view, string path) => view.SceneObject.Find(path)!.GetComponent<TextElement>()!.Text;

    private static string AllText(Veltrand.Engine.Scenes.SceneObject root)
    {
        var texts = new List<TextElement>();
        root.GetComponentsInChildren(texts);
        // The separator keeps neighbouring texts apart, so that two of them cannot join into a
        // match that neither contains.
        return string.Join("|", texts.Select(t => t.Text));
    }
}
