/*
 * Checks which placement a prop reports: its own, the default from PropSettings, or one fixed by
 * its subclass. The constructor switches to the starter data before each test, because Settings
 * reads the PropSettings singleton and the expected placements come from it.
 */
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Game.Tests.GamePlay.Data.So;

[Collection(DataBaseCollection.Name)]
public class PlacementFallbackTests
{
    public PlacementFallbackTests() => DataFixtures.UseStarterData();

    private static PropSettings Settings => PropSettings.Instance!;

    [Fact]
    public void A_prop_without_its_own_placement_goes_to_the_default_one()
    {
        var own = DataFixtures.Make<PropPlacementData>("own");

        Assert.Same(Settings.DefaultPropPlacement.Asset, new PropData().DefaultPlacement);
        Assert.Same(own, new PropData { OwnDefaultPlacement = own }.DefaultPlacement);
    }

    [Fact]
    public void Subclasses_answer_their_fixed_placement_whatever_their_own_field_says()
    {
        var own = DataFixtures.Make<PropPlacementData>("own");

        // The currency and the car unit carry their own placement to show that it is ignored; the
        // other types are checked with that field unset.
        Assert.Same(Settings.CurrencyPlacement.Asset, new CurrencyData { OwnDefaultPlacement = own }.DefaultPlacement);
        Assert.Same(Settings.PlayerBag.Asset, new CarUnitData { OwnDefaultPlacement = own }.DefaultPlacement);
        Assert.Same(Settings.PlayerBag.Asset, new LootBoxData().DefaultPlacement);
        Assert.Same(Settings.PendingCarUpgradesPlacement.Asset, new CarUpgradeData().DefaultPlacement);
        Assert.Same(Settings.CarPuppetPlacement.Asset, new PropSlotData().DefaultPlacement);
        Assert.Same(Settings.CarPuppetPlacement.Asset, new CurrencyData().EquipPlacement);
    }
}
