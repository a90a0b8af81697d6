/*
 * Runs ItemCraftService on an EconomyRig: a recipe takes money or props from the player and units
 * from a car, and puts its outputs on that car. The constructor makes a unit and a successor with
 * the same single part. The crafting tests build a recipe with Recipe, ask CanCraft, call
 * CraftItem, then compare inventory, money and the recorded events. The recipe search runs on
 * shipped data with one more recipe laid over it by OverlayStore, and the acceptor is tried on its
 * own. xUnit creates the class anew for each test, so the rig's state does not pass between them.
 */
using Veltrand.Core.Data;
using Veltrand.Engine.Assets;
using Veltrand.Game.Tests.Core.Data;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;
using static Veltrand.Game.Tests.GamePlay.Services.EconomyRig;

namespace Veltrand.Game.Tests.GamePlay.Services;

/// <summary>
/// DataBase holds its asset store statically and one test replaces it, so these tests must not run
/// beside others that read it; xUnit runs the classes of one collection one after another.
/// </summary>
[Collection(DataBaseCollection.Name)]
public sealed class ItemCraftServiceTests : IDisposable
{
    private readonly EconomyRig _rig = new();
    private readonly ItemCraftService _crafts;
    /// <summary>
    /// Serves both as the part the units need and as an output that the car refuses.
    /// </summary>
    private readonly CarUnitPartData _part;
    /// <summary>
    /// Two levels, counted from zero: level 1 is the last, level 0 is one short of it.
    /// </summary>
    private readonly CarUnitData _unit;
    private readonly CarUnitData _successor;

    public ItemCraftServiceTests()
    {
        _crafts = _rig.Service<ItemCraftService>();
        _part = _rig.Part("part_a");
        _unit = _rig.Unit("unit_u", 2, _part);
        _successor = _rig.Unit("unit_u2", 2, _part);
    }

    public void Dispose() => _rig.Dispose();

    private RovakDesc Car => _rig.Car;

    private static ItemCraftData.InputItem In(PropData prop, int count = 1) => new() { Prop = prop, Count = count };

    /// <summary>
    /// The name craft_test given here is the one the refusal message quotes. Outputs have a count
    /// of one each.
    /// </summary>
    private static ItemCraftData Recipe(ItemCraftData.InputItem[] player, ItemCraftData.InputItem[] car, params PropData[] outputs) =>
        DataFixtures.Make<ItemCraftData>("craft_test", c =>
        {
            c.InputOnPlayer = player;
            c.InputOnCar = car;
            c.OutputOnCar = [.. outputs.Select(o => new ItemCraftData.OutputItem { Prop = o, Count = 1 })];
        });

    /// <summary>The player's own copy of the unit on the car, at its last level with <paramref name="installed"/> parts in.</summary>
    private CarUnitData CopyOnCar(bool installed)
    {
        // Installed has one flag per part, and the unit has one part, so a single flag decides
        // whether the copy is complete.
        var copy = DataBaseEx.CreateUniqueCarUnitData(_unit, new CarUnitData.CarUnitCustomDesc { Level = 1, Installed = [installed] });
        Car.Inventory.AddProps(copy, 1, _rig.Data.Puppet);
        return copy;
    }

    /// <summary>
    /// The first row meets both conditions exactly; the others break one each: a missing part, then
    /// money one short of the price of 2000.
    /// </summary>
    [Theory]
    [InlineData(true, 2000, true)]
    [InlineData(false, 2000, false)]
    [InlineData(true, 1999, false)]
    public void A_complete_unit_and_its_price_craft_into_the_successor(bool complete, int soft, bool crafts)
    {
        var copy = CopyOnCar(complete);
        _rig.Money(Soft, soft);
        // The recipe asks for the shared unit while the car holds the player's copy, so crafting
        // works only if the copy is matched to the asset it was made from.
        var recipe = Recipe([In(Soft, 2000)], [In(_unit)], _successor);
        var events = _rig.Record<ItemsCraftedGameEvent, (ItemCraftData? Craft, CurrencyData? Currency, int Price)>(e => (e.Craft, e.Currency, e.Price));
        // Taken before any crafting call, so that a refused craft can be shown to have changed
        // nothing.
        var holdings = _rig.Holdings();

        Assert.Equal(crafts, _crafts.CanCraft(recipe, Car, needOutputSlotFree: false));
        if (!crafts)
        {
            // CraftItem is called although CanCraft said no: it has to check for itself and throw
            // before taking inputs.
            var e = Assert.Throws<InvalidOperationException>(() => _crafts.CraftItem(recipe, Car, false));
            Assert.Equal("Cannot craft 'craft_test'", e.Message);
            Assert.Equal(holdings, _rig.Holdings());
            Assert.Empty(events);
            return;
        }

        _crafts.CraftItem(recipe, Car, false);

        Assert.Same(_successor, Car.Inventory.FindPropInSlot(_rig.Slot));
        Assert.False(Car.Inventory.HasProp(copy));
        Assert.Equal(0, _rig.Player.SoftMoney);
        Assert.Equal([(recipe, Soft, 2000)], events);
        Assert.Equal("upgrade_color", _rig.Player.LastAnalyticsContext!.SourcePlacement);
        Assert.Equal("car.kestrel_UpgradeColor_unit_u2_2", _rig.Player.LastAnalyticsContext.SourcePlacementId);
    }

    [Fact]
    public void A_taken_output_slot_refuses_the_recipe_or_sends_its_occupant_home()
    {
        var occupant = _rig.Installed(_rig.Unit("unit_old", 2));
        _rig.Money(Hard, 50);
        var recipe = Recipe([In(Hard, 50)], [], _successor);

        // Recipe, car and money are the same in both calls; the flag alone turns the taken slot
        // into a refusal.
        Assert.False(_crafts.CanCraft(recipe, Car, needOutputSlotFree: true));
        Assert.True(_crafts.CanCraft(recipe, Car, needOutputSlotFree: false));

        var events = _rig.Record<ItemsCraftedGameEvent, (CurrencyData? Currency, int Price)>(e => (e.Currency, e.Price));
        _crafts.CraftItem(recipe, Car, false);

        Assert.Same(_successor, Car.Inventory.FindPropInSlot(_rig.Slot));
        // The old unit is moved to its default placement in the car's inventory, not lost.
        Assert.Equal(1, Car.Inventory.GetPropsCount(occupant, occupant.DefaultPlacement));
        Assert.Equal([(Hard, 50)], events);
    }

    [Fact]
    public void A_recipe_of_two_outputs_reports_no_price()
    {
        // The successor goes into the rig's slot, so the second output needs a slot of its own.
        var other = _rig.Data.Slot("slot_other", 1);
        var second = DataFixtures.Make<CarUnitPartData>("part_slotted", p => p.Slot = other);
        _rig.Money(Soft, 10);
        var events = _rig.Record<ItemsCraftedGameEvent, (CurrencyData? Currency, int Price)>(e => (e.Currency, e.Price));

        _crafts.CraftItem(Recipe([In(Soft, 10)], [], _successor, second), Car, false);

        // The recipe did cost 10 soft, yet the event carries no currency and a price of 0; with
        // one output it carries both.
        Assert.Equal([(null, 0)], events);
        Assert.Same(second, Car.Inventory.FindPropInSlot(other));
    }

    [Fact]
    public void An_output_the_car_cannot_take_refuses_the_recipe_before_anything_is_taken()
    {
        _rig.Money(Soft, 600);
        var recipe = Recipe([In(Soft, 600)], [], _part);

        // The slot is not required to be free here, so the refusal comes from the output itself.
        Assert.False(_crafts.CanCraft(recipe, Car, false));
        Assert.Throws<InvalidOperationException>(() => _crafts.CraftItem(recipe, Car, false));
        Assert.Equal(600, _rig.Player.SoftMoney);
    }

    [Fact]
    public void A_car_the_player_does_not_own_is_refused()
    {
        var stranger = RovakDesc.CreateInstance(new CarInstanceTemplate { Car = MetaTestData.Named<CarData>("car_titan") });
        var recipe = Recipe([In(Soft, 1)], [], _successor);

        // An unowned car is a caller's error: CanCraft throws instead of returning false.
        var e = Assert.Throws<InvalidOperationException>(() => _crafts.CanCraft(recipe, stranger, false));
        Assert.Equal("Car is not owned by player: car_titan", e.Message);
        Assert.Throws<InvalidOperationException>(() => _crafts.CraftItem(recipe, stranger, false));
    }

    [Fact]
    public async Task The_searches_find_the_currency_recipes_of_a_units_shared_asset()
    {
        var engine = MetaTestData.Named<CarUnitData>("unit_engine_stock");
        var copy = DataBaseEx.CreateUniqueCarUnitData(engine, null);
        var slot = engine.Slot.Asset!;
        var extra = new InMemoryAssetStore();
        // This recipe matches the unit and its slot but also wants a part from the player, so the
        // currency search must leave it out.
        var paidInParts = extra.Add(Recipe([In(_part), In(Soft, 5)], [In(engine)], MetaTestData.Named<CarUnitData>("unit_engine_sport")), "craft_parts");
        DataBase.SetAssetStore(new OverlayStore(DesignDataStore.Create(DataFixtures.ContentData), extra));

        // The four searches share this list and it is read after the last one, so the two entries
        // expected below are what they leave together.
        var found = new List<ItemCraftData>();
        await _crafts.FindCrafts(copy, slot, found, CancellationToken.None);
        await _crafts.FindCrafts([copy], slot, found);
        await _crafts.FindCrafts([copy, copy], slot, found);
        await _crafts.FindCrafts(copy, MetaTestData.Named<PropSlotData>("slot_nitro"), found, CancellationToken.None);

        Assert.Equal(["craft_engine_sport", "craft_engine_sport"], found.Select(c => c.Name));
        Assert.DoesNotContain(paidInParts, found);
    }

    [Fact]
    public void The_acceptor_admits_a_unit_only_when_complete_and_every_other_item()
    {
        var acceptor = new ItemCraftCarUnitAcceptor();
        var complete = DataBaseEx.CreateUniqueCarUnitData(_unit, new CarUnitData.CarUnitCustomDesc { Level = 1, Installed = [true] });
        var short1 = DataBaseEx.CreateUniqueCarUnitData(_unit, new CarUnitData.CarUnitCustomDesc { Level = 1, Installed = [false] });
        var lower = DataBaseEx.CreateUniqueCarUnitData(_unit, new CarUnitData.CarUnitCustomDesc { Level = 0, Installed = [true] });

        // The second unit lacks its part and the third is at level 0 of 0 to 1, so both fail; a
        // part and null are not units and pass.
        Assert.Equal([true, false, false, true, true], new PropData?[] { complete, short1, lower, _part, null }.Select(acceptor.IsCraftInputItemAcceptable));
    }

    // The shipped data with assets made in code after it.
    private sealed class OverlayStore(IAssetStore inner, InMemoryAssetStore extra) : IAssetStore
    {
        /// <summary>
        /// The added assets are asked first, so one of them would hide a shipped asset with the
        /// same key.
        /// </summary>
        public T? Load<T>(string key)
            where T : class => extra.Load<T>(key) ?? inner.Load<T>(key);

        public Task<T?> LoadAsync<T>(string key, CancellationToken cancellationToken = default)
            where T : class => Task.FromResult(Load<T>(key));

        /// <summary>
        /// Results are joined, shipped first, without removing duplicates: a key present in both
        /// stores is listed twice.
        /// </summary>
        public IReadOnlyList<AssetLocation> FindLocations(Type type, IReadOnlyList<string> labels) =>
            [.. inner.FindLocations(type, labels), .. extra.FindLocations(type, labels)];

        public Task<IReadOnlyList<AssetLocation>> FindLocationsAsync(Type type, IReadOnlyList<string> labels) => Task.FromResult(FindLocations(type, labels));

        public IReadOnlyList<T> LoadAll<T>(IReadOnlyList<string> labels)
            where T : class => [.. inner.LoadAll<T>(labels), .. extra.LoadAll<T>(labels)];

        public Task<IReadOnlyList<T>> LoadAllAsync<T>(IReadOnlyList<string> labels, CancellationToken cancellationToken = default)
            where T : class => Task.FromResult(LoadAll<T>(labels));
    }
}
