/*
 * Checks three small lookups on design data: the prices of a recipe, the picture for a car
 * category and the order of a car's units.
 */
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Game.Tests.GamePlay.Data.So;

public class SmallDataTests
{
    [Fact]
    public void Recipe_prices_are_its_currency_inputs_on_the_player_in_order()
    {
        var soft = DataFixtures.Make<CurrencyData>("soft");
        var hard = DataFixtures.Make<CurrencyData>("hard");
        var part = DataFixtures.Make<CarUnitPartData>("part");
        // The part is skipped because it is not a currency, and the soft currency needed on the
        // car is not counted, so soft stays at 800 rather than 801. Hard comes before soft because
        // the input lists it first.
        var recipe = new ItemCraftData
        {
            InputOnPlayer = [Input(part, 2), Input(hard, 5), Input(soft, 800)],
            InputOnCar = [Input(soft, 1)],
        };

        var prices = recipe.GetPrices();

        Assert.Equal([(hard.Guid, 5), (soft.Guid, 800)], prices.Select(p => (p.Currency.Guid, p.Amount)));
    }

    [Fact]
    public void Category_picture_is_the_first_entry_of_the_category_or_none()
    {
        var street = DataFixtures.Make<CarCategoryData>("street");
        var sport = DataFixtures.Make<CarCategoryData>("sport");
        // Two entries share the street category, so the test can tell that the first match wins.
        var images = new GirlImages
        {
            Categories = [new() { Category = street, GirlImage = "first" }, new() { Category = street, GirlImage = "second" }],
        };

        Assert.Equal("first", images.GetImageByCategory(street));
        Assert.Null(images.GetImageByCategory(sport));
        Assert.Null(images.GetImageByCategory(null));
    }

    [Fact]
    public void Units_set_lists_its_six_units_in_slot_order()
    {
        var engine = DataFixtures.Make<CarUnitData>("engine");
        var nitro = DataFixtures.Make<CarUnitData>("nitro");
        var set = new CarData.UnitsSet { Engine = engine, Nitro = nitro };

        // The cast to bool tells whether a reference is set. Engine is at index 1 and nitro at
        // index 4; unset units keep their places, so code may rely on the index.
        Assert.Equal([false, true, false, false, true, false], set.Units.Select(u => (bool)u));
        Assert.Equal(nitro.Guid, set.Units[4].Guid);
    }

    private static ItemCraftData.InputItem Input(PropData prop, int count) => new() { Prop = prop, Count = count };
}
