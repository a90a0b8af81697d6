using Veltrand.Core.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.UI.Garage;
using static Veltrand.UI.Garage.CarWidget;

namespace Veltrand.Game.Tests.UI.Garage;

/// <summary>
/// The car level raised with car cards from the garage: the kestrel's first level asks one kestrel card and 1000 soft
/// listed (500 charged); the up arrow, the purchase popup at the halved price, the card after.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class GarageCarLevelTests : IDisposable
{
    private readonly GarageRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static CarCardData Card => DataBase.GetAllData<CarCardData>().Single(c => c.Name == "card_kestrel");

    private static CurrencyData Soft => PropSettings.Instance!.SoftCurrency.Asset!;

    [Theory]
    // soft held for a level listed at 1000 (charged 500), cards held → the car levelled, the no-money popup opened
    [InlineData(600, 1, true, false)]
    [InlineData(500, 1, true, false)]
    [InlineData(499, 1, false, true)]
    public void APlayerWhoCanPayTheHalvedPriceLevelsTheCarWithItsCard(int soft, int cards, bool levelled, bool noMoney)
    {
        _rig.Level(2);
        _rig.Own("car_kestrel", current: true);
        _rig.Player.SpendMoney(_rig.Player.GetMoney(Soft), Soft, "test", "test");
        _rig.Player.AddMoney(soft, Soft, "test", "test");
        _rig.Player.Inventory.AddProps(Card, cards);
        var garage = _rig.Open();
        var kestrel = garage.CardWidgets[GarageRig.Car("car_kestrel")];
        Assert.Equal(CardStatus.Upgradable, kestrel.Status);
        Assert.True(GarageRig.Shown(garage, "LevelUp"));
        Assert.True(kestrel.SceneObject.Find("Up")!.ActiveSelf);
        var stars = CarStars.Lit(garage.AvailableCars[0]);

        _rig.Ui.Click(garage.SceneObject.Find("LevelUp")!);
        _rig.Ui.Frame();
        var popup = _rig.Ui.Manager.GetView<CarPurchaseView>(_rig.Ui.Store.CarPurchasePopup.Asset!)!;
        Assert.Equal(500, popup.Price.Amount);
        _rig.Ui.Click(popup.SceneObject.Find("Panel/Buy")!);
        _rig.Ui.Frames(2);

        Assert.Equal(noMoney, _rig.IsOpen(_rig.Ui.Store.NoMoneyPopup.Asset));
        Assert.Equal(levelled ? soft - 500 : soft, _rig.Player.GetMoney(Soft));
        Assert.Equal(levelled ? CardStatus.Owned : CardStatus.Upgradable, kestrel.Status);
        Assert.Equal(!levelled, GarageRig.Shown(garage, "LevelUp"));
        Assert.Equal(stars + (levelled ? 1 : 0), CarStars.Lit(garage.AvailableCars[0]));
    }
}
