/*
 * Runs economy operations on an EconomyRig and checks that the attempt which must fail alters
 * neither the holdings nor the saved document. Prepare arranges one operation and returns a
 * delegate that can be run repeatedly. After a success the second run is the one under test;
 * without the means it is the first. A refusal may be a false result or an
 * InvalidOperationException, and the test treats both alike.
 */
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using static Veltrand.Game.Tests.GamePlay.Services.EconomyRig;

namespace Veltrand.Game.Tests.GamePlay.Services;

/// <summary>
/// No economy operation grants twice: repeated after a success, or tried without the means, each is refused
/// and leaves the inventories and the saved document as they were.
/// </summary>
[Collection(DataBaseCollection.Name)]
public sealed class DoubleGrantTests : IDisposable
{
    private readonly EconomyRig _rig = new();

    public void Dispose() => _rig.Dispose();

    public static TheoryData<string, bool> Operations()
    {
        var data = new TheoryData<string, bool>();
        foreach (var operation in new[] { "install unit", "install part", "level up", "craft", "open box", "buy card" })
        {
            data.Add(operation, true);
            data.Add(operation, false);
        }

        // Six operations with two rows each, plus this one, make 13 rows. For this case the flag
        // would change only the soft currency in Prepare.
        data.Add("advert repeat", true);
        return data;
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void An_operation_repeated_or_without_the_means_is_refused_and_changes_nothing(string operation, bool afterSuccess)
    {
        var run = Prepare(operation, afterSuccess);
        if (afterSuccess)
        {
            Assert.True(run());
        }

        // Taken after the successful run, so whatever that run rightly granted or charged belongs
        // to the baseline.
        var holdings = _rig.Holdings();
        var document = _rig.SavedDocument();

        var refused = false;
        try
        {
            refused = !run();
        }
        catch (InvalidOperationException)
        {
            // Only this exception type counts as a refusal; another one escapes and fails the
            // test.
            refused = true;
        }

        Assert.True(refused);
        Assert.Equal(holdings, _rig.Holdings());
        Assert.Equal(document, _rig.SavedDocument());
    }

    /// <summary>Sets the operation up so that it succeeds once (or, without the means, not at all) and returns it.</summary>
    private Func<bool> Prepare(string operation, bool funded)
    {
        var player = _rig.Player;
        var car = _rig.Car;
        var units = _rig.Service<CarUnitManager>();
        var part = _rig.Part("part_a");
        var unit = _rig.Unit("unit_u", 2, part);
        unit.InstallPrices = Price(100);
        // 1000 covers any priced operation here twice, the dearest being the craft at 500, so a
        // repeat cannot be refused merely for lack of money. 40 is below the lowest price, 100.
        _rig.Money(Soft, funded ? 1000 : 40);
        switch (operation)
        {
            case "install unit":
                player.Inventory.AddProps(unit, 1);
                return () =>
                {
                    units.InstallCarUnit(car, unit, Soft);
                    return true;
                };
            case "install part":
                _rig.Installed(unit);
                // Two copies, so the repeat is not refused for want of a part but because the part
                // is already installed.
                player.Inventory.AddProps(part, 2);
                // Held is called inside the delegate, so each run looks up the unit that is in the
                // slot at that moment.
                return () => units.InstallCarUnitPart(car, Held(), part, Soft) != null;
            case "level up":
                // The unit's only part is marked installed, and the unit has levels 0 and 1. The
                // first run takes it from 0 to 1, the last level, so the repeat has nowhere to go.
                unit.Desc.Installed = [true];
                _rig.Installed(unit);
                return () => units.LevelUpCarUnit(car, Held(), Soft) != null;
            case "craft":
                // Level 1 is the top of the two levels and the only part is installed, so the
                // recipe's car input is a fully upgraded unit.
                var complete = DataBaseEx.CreateUniqueCarUnitData(unit, new CarUnitData.CarUnitCustomDesc { Level = 1, Installed = [true] });
                car.Inventory.AddProps(complete, 1, _rig.Data.Puppet);
                var recipe = DataFixtures.Make<ItemCraftData>("craft_u", c =>
                {
                    c.InputOnPlayer = [new ItemCraftData.InputItem { Prop = Soft, Count = 500 }];
                    c.InputOnCar = [new ItemCraftData.InputItem { Prop = unit }];
                    c.OutputOnCar = [new ItemCraftData.OutputItem { Prop = _rig.Unit("unit_u2", 2, part) }];
                });
                return () =>
                {
                    // The delegate returns true whenever this call returns, so a refused craft
                    // must show itself by throwing.
                    _rig.Service<ItemCraftService>().CraftItem(recipe, car, false);
                    return true;
                };
            case "open box":
                var box = DataFixtures.Make<LootBoxData>("box_one", b => b.Rewards = [new LootBoxData.WeightedReward { Reward = Grant(part) }]);
                // Opening has no price in this setup, so lacking the means is having no box in the
                // bag.
                if (funded)
                {
                    player.Inventory.AddProps(box, 1);
                }

                return () =>
                {
                    _rig.Service<LootBoxService>().OpenPlayersBox(box);
                    return true;
                };
            case "buy card":
            case "advert repeat":
                var cards = _rig.Service<LootBoxManager>();
                // Index 0 is a card without a price and index 1 the same reward for 100 soft;
                // BuyAward(1, Soft) below therefore takes the priced one.
                cards.SetUp(0, [new PricedReward { Reward = Grant(Soft, 5) }, new PricedReward { Reward = Grant(Soft, 5), Prices = Price(100) }], null);
                return operation == "advert repeat"
                    ? () => cards.RewardDicedLastRaceForAd("race_canyon")
                    : () =>
                    {
                        cards.BuyAward(1, Soft);
                        return true;
                    };
            default:
                // Catches a name added to Operations without a matching case here.
                throw new ArgumentOutOfRangeException(nameof(operation), operation, null);
        }
    }

    private CarUnitData Held() => (CarUnitData)_rig.Car.Inventory.FindPropInSlot(_rig.Slot)!;

}
