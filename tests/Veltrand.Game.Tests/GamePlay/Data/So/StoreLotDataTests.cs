/*
 * Checks how loading a store lot moves the car of the older _carTemplate field into
 * Reward.CarTemplates. The move happens when the older field names a car and the reward lists
 * none. LoadLot passes each case through a DesignDataStore over a temporary folder.
 */
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.GamePlay.Data.So;

public class StoreLotDataTests
{
    private const string CarRef = "car: 0123456789abcdef0123456789abcdef";

    [Fact]
    public void A_loaded_lot_carries_its_older_car_into_an_empty_reward()
    {
        var lot = LoadLot("""{ "Reward": { "Props": [] }, "_carTemplate": { "Car": "car: 0123456789abcdef0123456789abcdef" } }""");

        var template = Assert.Single(lot.Reward.CarTemplates!);
        Assert.Equal(CarRef, template.Car.ToString());
        // The older field is emptied by the move, so the lot does not hold the car twice.
        Assert.Null(lot.LegacyCarTemplate);
    }

    [Fact]
    public void A_lot_whose_reward_lists_cars_keeps_its_older_field()
    {
        var lot = LoadLot("""
            { "Reward": { "Props": [], "CarTemplates": [ { "Car": "other: 00000000000000000000000000000001" } ] },
              "_carTemplate": { "Car": "car: 0123456789abcdef0123456789abcdef" } }
            """);

        Assert.Equal("other: 00000000000000000000000000000001", Assert.Single(lot.Reward.CarTemplates!).Car.ToString());
        // The reward's own list wins as a whole; the older car is neither added nor cleared.
        Assert.Equal(CarRef, lot.LegacyCarTemplate!.Car.ToString());
    }

    [Fact]
    public void An_older_field_without_a_car_changes_nothing()
    {
        var lot = LoadLot("""{ "Reward": { "Props": [], "CarTemplates": [] }, "_carTemplate": { "Car": "" } }""");

        Assert.Empty(lot.Reward.CarTemplates!);
        Assert.NotNull(lot.LegacyCarTemplate);
    }

    private static StoreLotData LoadLot(string fields)
    {
        // The folder is deleted when the method returns, after the lot has been loaded from it.
        using var folder = new TempFolder();
        folder.Write("lot.json", $$"""{ "type": "StoreLotData", "id": "00000000000000000000000000000abc", "enabled": true, "labels": ["data"], "fields": {{fields}} }""");
        return DesignDataStore.Create(folder.Path).Load<StoreLotData>("00000000000000000000000000000abc")!;
    }
}
