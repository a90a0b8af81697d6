/*
 * Checks the unique car-unit copies that DataBaseEx keeps in CustomCarUnits beside the design
 * data: making them, writing them to a StoreData record, loading them back and finding them by id
 * through DataBase. The constructor runs before each test, points the static store at the starter
 * data and empties CustomCarUnits, so each test counts only its own copies. Because that state is
 * static, the class belongs to the collection that runs without parallel neighbours.
 */
using Veltrand.Core.Data;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Game.Tests.GamePlay.Data;

[Collection(DataBaseCollection.Name)]
public class DataBaseExTests
{
    public DataBaseExTests() => DataFixtures.UseStarterData();

    private static CarUnitData Engine => DataBase.GetAllData<CarUnitData>().Single(u => u.Name == "unit_engine_stock");

    [Fact]
    public async Task A_copy_stored_and_loaded_comes_back_under_the_same_id_with_its_state()
    {
        var copy = DataBaseEx.CreateUniqueCarUnitData(Engine, null);
        // The level is set before the slot is touched, because moving to another level clears the
        // installed flags.
        copy.CurrentLevel = 1;
        var slot = copy.CurrentLevelSlots[0];
        slot.Installed = true;
        var stored = new DataBaseEx.StoreData();
        DataBaseEx.Store(stored, _ => true);

        // The copy is still registered under the same id here, so loading has to replace it; the
        // NotSame check below relies on that.
        await DataBaseEx.LoadAsync(stored);

        var loaded = DataBase.GetData(DataId<CarUnitData>.FromGuid(copy.Guid))!;
        Assert.NotSame(copy, loaded);
        Assert.True(loaded.IsUnique);
        Assert.Same(Engine, loaded.BaseItem);
        Assert.Equal(1, loaded.CurrentLevel);
        Assert.Equal(copy.Desc.Installed, loaded.Desc.Installed);
    }

    [Fact]
    public void Copies_the_player_does_not_hold_are_left_out_of_the_record()
    {
        var owned = DataBaseEx.CreateUniqueCarUnitData(Engine, null);
        DataBaseEx.CreateUniqueCarUnitData(Engine, null);
        var stored = new DataBaseEx.StoreData();

        DataBaseEx.Store(stored, unit => unit == owned);

        // Both copies are registered, but only the one the predicate accepts reaches the record.
        Assert.Equal(owned.Guid, Assert.Single(stored.CarUnits).Guid);
    }

    [Fact]
    public void The_hook_answers_only_lookups_a_car_unit_can_satisfy()
    {
        var copy = DataBaseEx.CreateUniqueCarUnitData(Engine, null);

        Assert.Same(copy, DataBase.GetData(DataId<PropData>.FromGuid(copy.Guid)));
        Assert.Same(copy, DataBase.GetData(DataId<DataObject>.FromGuid(copy.Guid)));
        // The id exists, but a car unit is not a CarUnitPartData, so the answer is null, both from
        // the hook itself and through DataBase.
        Assert.Null(new DataBaseEx.DataBaseExImp().GetData(DataId<CarUnitPartData>.FromGuid(copy.Guid)));
        Assert.Null(DataBase.GetData(DataId<CarUnitPartData>.FromGuid(copy.Guid)));
    }

    [Fact]
    public void Only_car_units_get_copies_and_an_id_is_registered_once()
    {
        var currency = DataBase.GetAllData<CurrencyData>().First();
        var before = DataBaseEx.CustomCarUnits.Count;

        Assert.Null(DataBaseEx.CreateUniquePropData(currency, null));
        Assert.Equal(before, DataBaseEx.CustomCarUnits.Count);

        var id = Id128.NewRandom();
        DataBaseEx.CreateUniqueCarUnitData(Engine, null, id);
        // The refused second call must leave nothing behind, so the count rises by one and not by
        // two.
        Assert.Throws<InvalidOperationException>(() => DataBaseEx.CreateUniqueCarUnitData(Engine, null, id));
        Assert.Equal(before + 1, DataBaseEx.CustomCarUnits.Count);
    }

    [Fact]
    public async Task Loading_drops_records_whose_base_unit_is_gone_and_keeps_the_rest()
    {
        // The first record points at a random id that no unit has; the second points at the stock
        // engine and must survive.
        var stored = new DataBaseEx.StoreData
        {
            CarUnits =
            [
                new() { Guid = Id128.NewRandom(), BaseItem = DataId<CarUnitData>.FromGuid(Id128.NewRandom()) },
                new() { Guid = Id128.NewRandom(), BaseItem = Engine, Desc = new() { Level = 2, Installed = [true, false, true] } },
            ],
        };

        await DataBaseEx.LoadAsync(stored);

        var kept = Assert.Single(DataBaseEx.CustomCarUnits.Values);
        Assert.Equal(stored.CarUnits[1].Guid, kept.Guid);
        Assert.Equal(2, kept.CurrentLevel);
        // The synchronous Load throws when given this record, while LoadAsync above accepted it
        // and skipped the bad entry.
        Assert.Throws<InvalidOperationException>(() => DataBaseEx.Load(stored));
    }

    [Fact]
    public void A_copy_made_without_a_state_keeps_the_state_cloned_from_the_asset()
    {
        var copy = DataBaseEx.CreateUniqueCarUnitData(Engine, null);

        // Equal flags in a separate Desc object mean that writes to the copy do not reach the
        // asset.
        Assert.NotSame(Engine.Desc, copy.Desc);
        Assert.Equal(Engine.Desc.Installed, copy.Desc.Installed);
        Assert.False(Engine.IsUnique);
        Assert.Same(Engine, copy.BaseData());
    }
}
