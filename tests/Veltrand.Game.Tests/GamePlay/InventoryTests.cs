/*
 * Tests the rules by which Inventory holds and moves amounts of props between placements: limits,
 * defaults, slots, recovery over time, rounding and unique copies. MetaTestData builds props and
 * placements, the constructor starts the inventory at T0 and collects its move events in a list,
 * and LogCapture collects warnings and errors. The tests then check three things together: the
 * amount a call reports as moved, the amounts held afterwards, and the events or log lines. Calls
 * that name no placement work on the bag.
 */
using Veltrand.Core.Services;
using Veltrand.Engine.Diagnostics;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.GamePlay.Data.So;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Game.Tests.GamePlay;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with one another.
/// </summary>
[Collection(DataBaseCollection.Name)]
public sealed class InventoryTests : IDisposable
{
    /// <summary>
    /// The moment the inventory is started at; the recovery test counts its times from here.
    /// </summary>
    private static readonly MetaTime T0 = new(1_700_000_000_000);

    private readonly MetaTestData _data = new();
    private readonly Inventory _inventory = new();
    private readonly List<Inventory.PropChangedInfo> _moves = [];
    private readonly LogCapture _log = new();

    public InventoryTests()
    {
        _inventory.Init(new FakePolyValueContext(), T0);
        // Subscribed after Init, so the list holds only moves made from then on.
        _inventory.OnPropMove += _moves.Add;
    }

    public void Dispose() => _log.Dispose();

    [Fact]
    public void Removing_more_than_is_held_stops_at_the_minimum_and_drops_the_entry()
    {
        var part = _data.Prop("part", min: 0);
        _inventory.AddProps(part, 3);

        // Three are held and five asked for: the call stops at the minimum of 0 and reports the 3
        // that really left.
        Assert.Equal(3, _inventory.RemoveProps(part, 5));

        Assert.Empty(_inventory.GetProps(_data.Bag));
        // The delta is positive for a removal too. FromValue is the amount left at the source,
        // here 0.
        Assert.Equal(3, _moves[^1].Delta);
        Assert.Equal(0, _moves[^1].FromValue);
    }

    [Fact]
    public void Adding_stops_at_the_maximum_and_a_full_prop_raises_nothing()
    {
        var fuel = _data.Prop("fuel", min: 0, max: 10);
        _inventory.AddProps(fuel, 8);

        // Only 2 of the 4 fit, since 8 + 4 would pass the maximum of 10. The next call finds no
        // room, returns 0 and raises no event.
        Assert.Equal(2, _inventory.AddProps(fuel, 4));
        var count = _moves.Count;
        Assert.Equal(0, _inventory.AddProps(fuel, 1));

        Assert.Equal(10, _inventory.GetPropsRawValue(fuel));
        Assert.Equal(count, _moves.Count);
    }

    [Fact]
    public void An_amount_back_at_the_default_is_not_kept()
    {
        // A prop with a default reads 10 without any entry. Taking 3 leaves 7, which needs an
        // entry; putting 3 back returns it to 10, and the entry goes while the value still reads
        // 10.
        var fuel = _data.Prop("fuel", defaultValue: 10, min: 0);

        Assert.Equal(3, _inventory.RemoveProps(fuel, 3));
        Assert.Equal(7, _inventory.GetPropsRawValue(fuel));
        Assert.Contains(fuel, _inventory.GetProps(_data.Bag));

        Assert.Equal(3, _inventory.AddProps(fuel, 3));
        Assert.Empty(_inventory.GetProps(_data.Bag));
        Assert.Equal(10, _inventory.GetPropsRawValue(fuel));
    }

    /// <summary>
    /// Case name, amount, whether there is a target, whether it is the puppet, and the start of the
    /// warning. Zero falls under the "Negative count" text as well, and for infinity the compared
    /// text stops before the number.
    /// </summary>
    public static TheoryData<string, double, bool, bool, string> Refusals => new()
    {
        { "zero", 0, true, false, "Negative count of props tried to be moved: 0" },
        { "negative", -2, true, false, "Negative count of props tried to be moved: -2" },
        { "not a number", double.NaN, true, false, "Negative count of props tried to be moved: NaN" },
        { "infinity", double.PositiveInfinity, true, false, "Negative count of props tried to be moved: " },
        { "no placements", 1, false, false, "Both placements are not defined" },
        { "no slot on a puppet", 1, true, true, "Prop cannot be put on puppet: loose" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Bad_moves_are_refused_with_a_warning_and_change_nothing(string why, double delta, bool withTarget, bool toPuppet, string warning)
    {
        var loose = _data.Prop("loose");
        // One unit is held beforehand so that an unwanted change would show; the move it raises is
        // cleared before the real call.
        _inventory.AddProps(loose, 1);
        _moves.Clear();
        var target = withTarget ? (toPuppet ? _data.Puppet : _data.Bag) : null;

        Assert.Equal(0, _inventory.MoveProps(loose, delta, null, target));

        Assert.Empty(_moves);
        Assert.Equal(1, _inventory.GetPropsRawValue(loose));
        // The case name is passed as the failure message, so the report says which refusal lacked
        // its warning.
        Assert.True(_log.Lines.Any(l => l.Level == LogLevel.Warning && l.Message.StartsWith(warning, StringComparison.Ordinal)), why);
    }

    [Fact]
    public void A_full_slot_sends_its_unit_home_and_drops_an_evicted_upgrade()
    {
        var slot = _data.Slot("slot", maxSize: 1);
        var unitA = _data.Prop("unit_a", min: 0, max: 1, slot: slot);
        var unitB = _data.Prop("unit_b", min: 0, max: 1, slot: slot);
        _inventory.AddProps(unitA, 1, _data.Puppet);

        // The slot holds one prop, so B pushes A out. A is an ordinary unit and goes back to the
        // bag, where its amount is 1 again.
        _inventory.AddProps(unitB, 1, _data.Puppet);

        Assert.Equal([unitB], _inventory.GetProps(_data.Puppet));
        Assert.Equal(1, _inventory.GetPropsRawValue(unitA, _data.Bag));

        var first = _data.Upgrade("first", slot);
        var second = _data.Upgrade("second", slot);
        _inventory.AddProps(first, 1, _data.Installed);
        _inventory.AddProps(second, 1, _data.Installed);

        Assert.Equal([second], _inventory.GetProps(_data.Installed));
        // Unlike the unit, the evicted upgrade does not return to the bag; it is gone from the
        // inventory altogether.
        Assert.False(_inventory.HasProp(first));
    }

    [Fact]
    public void A_move_that_moves_nothing_evicts_nothing_and_a_prop_never_evicts_itself()
    {
        var slot = _data.Slot("slot", maxSize: 1);
        var unitA = _data.Prop("unit_a", min: 0, max: 3, slot: slot);
        var unitB = _data.Prop("unit_b", min: 0, max: 1, slot: slot);
        _inventory.AddProps(unitA, 1, _data.Puppet);

        // The bag holds no B, so nothing leaves it and A keeps the slot.
        Assert.Equal(0, _inventory.MoveProps(unitB, 1, _data.Bag, _data.Puppet));
        Assert.Equal([unitA], _inventory.GetProps(_data.Puppet));

        // A is already in the slot, so the second piece joins it. The amount rises to 2 although
        // the slot's size is 1, and nothing goes to the bag.
        Assert.Equal(1, _inventory.AddProps(unitA, 1, _data.Puppet));
        Assert.Equal(2, _inventory.GetPropsRawValue(unitA, _data.Puppet));
        Assert.Equal(0, _inventory.GetPropsRawValue(unitA, _data.Bag));
    }

    [Fact]
    public void Recovery_fills_up_to_the_default_and_a_clock_that_went_back_recovers_nothing()
    {
        var fuel = _data.Recoverable("fuel", defaultValue: 10, secondsPerUnit: 600);
        // Leaves 4 of 10. At one unit per 600 seconds, the 20 minutes below recover 2 and give 6.
        _inventory.RemoveProps(fuel, 6);
        _inventory.Update(T0);

        _inventory.Update(T0 + TimeSpan.FromMinutes(20));
        Assert.Equal(6, _inventory.GetPropsRawValue(fuel), 9);

        // Ten minutes backwards: the amount stays at 6, but the inventory takes over the earlier
        // time as its last update.
        _inventory.Update(T0 + TimeSpan.FromMinutes(10));
        Assert.Equal(6, _inventory.GetPropsRawValue(fuel), 9);
        Assert.Equal(T0 + TimeSpan.FromMinutes(10), _inventory.LastUpdateTime);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Negative count", StringComparison.Ordinal));

        // Counted from the earlier time, 60 minutes have passed, worth 6 units. 6 + 6 would be 12,
        // but recovery stops at the default of 10, and the entry is dropped.
        _inventory.Update(T0 + TimeSpan.FromMinutes(70));
        Assert.Equal(10, _inventory.GetPropsRawValue(fuel));
        Assert.Empty(_inventory.GetProps(_data.Bag));
        Assert.Equal("regenerated", _moves[^1].AnalyticsContext!.SourcePlacement);
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4. With precision 0, 2.9 gives 2
    /// where plain rounding would give 3, because the fraction is cut off before the count is
    /// rounded.
    /// </summary>
    [Theory]
    [InlineData(1, 2.5, 2)]
    [InlineData(1, 3.5, 4)]
    [InlineData(0, 2.9, 2)]
    [InlineData(2, 1.005, 1)]
    public void Counts_round_the_reported_amount_half_to_even(int precision, double amount, int count)
    {
        var prop = _data.Prop("prop", precision: precision);
        _inventory.AddProps(prop, amount);

        Assert.Equal(count, _inventory.GetPropsCount(prop));
    }

    [Fact]
    public void A_shared_unit_becomes_a_unique_copy_without_a_move()
    {
        var engine = MetaTestData.Named<CarUnitData>("unit_engine_stock");
        _inventory.AddProps(engine, 1, _data.Puppet);
        _moves.Clear();
        var replaced = new List<Inventory.PropReplaceInfo>();
        _inventory.OnPropReplace += replaced.Add;

        // The copy takes the shared unit's place on the puppet. This raises a replace event and no
        // move event, so code that follows amounts sees no change.
        var copy = _inventory.MakeUniqueItem(engine, _data.Puppet)!;

        Assert.True(DataBaseEx.IsUniqueItem(copy));
        Assert.Equal([copy], _inventory.GetProps(_data.Puppet));
        // Asking with the shared unit still leads to its copy, so callers may go on using the
        // original as the key.
        Assert.Same(copy, _inventory.GetRealProp(engine, _data.Puppet));
        Assert.Equal(new Inventory.PropReplaceInfo(copy, engine), Assert.Single(replaced));
        Assert.Empty(_moves);
        // An item that is already unique is returned as it is, not copied again.
        Assert.Same(copy, _inventory.MakeUniqueItem(copy, _data.Puppet));
    }

    [Fact]
    public void Slot_operations_refuse_a_placement_that_is_not_a_puppet()
    {
        var slot = _data.Slot("slot", maxSize: 1);

        // The bag is no puppet and has no slots. The calls answer with null or 0 and log an error
        // instead of throwing.
        Assert.Null(_inventory.FindPropInSlot(slot, _data.Bag));
        Assert.Null(_inventory.FindPropInSlot(null));
        Assert.Equal(0, _inventory.FreeSlot(slot, _data.Bag, 1));

        // The messages are compared in full, and the two refusals of the bag are worded
        // differently, so both texts have to appear.
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message == $"placement '{_data.Bag.Name}' is not puppet");
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message == "null slot");
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message == "Placement is not puppet " + _data.Bag.Name);
    }
}
