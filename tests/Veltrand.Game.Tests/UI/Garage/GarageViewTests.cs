using Veltrand.Game.Tests.UI.UIBase;
using Veltrand.UI.Garage;
using static Veltrand.UI.Garage.CarWidget;

namespace Veltrand.Game.Tests.UI.Garage;

/// <summary>The garage screen on its shipped template over the shipped cars and car lots.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class GarageViewTests : IDisposable
{
    private readonly GarageRig _rig = new();

    public void Dispose() => _rig.Dispose();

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
        Assert.Equal(garage.AvailableCars.Count, garage.CardWidgets.Count);
    }

    [Fact]
    public void AStoreCarWhoseLotAsksNoCardsIsFadedWithoutACount()
    {
        _rig.Level(2);
        _rig.Own("car_kestrel", current: true);
        var garage = _rig.Open();
        var meridian = garage.CardWidgets[GarageRig.Car("car_meridian")];
        Assert.Equal(CardStatus.Unavailable, meridian.Status);
        Assert.Equal((0, 0), (meridian.PlayerCardCount, meridian.RequiredCardCount));
        Assert.False(meridian.SceneObject.Find("NameBack/Cards")!.ActiveSelf);
        Assert.True(meridian.SceneObject.Find("Fader")!.ActiveSelf);
    }
}
