/*
 * Exercises the manager that installs units on a car, fills their part slots and levels them up,
 * on an EconomyRig that supplies the player, the car, money and test units. Each action pairs a
 * Can method, which returns a reason, with an acting method, which throws when the check fails.
 * Refusal tests compare a snapshot of holdings taken before and after the throw. Success tests
 * follow the money, the bag, the event and the unit in the slot, where part installs and level-ups
 * put a copy of the unit that belongs to this car.
 */
using Veltrand.Engine.Diagnostics;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;
using static Veltrand.Game.Tests.GamePlay.Services.EconomyRig;

namespace Veltrand.Game.Tests.GamePlay.Services;

[Collection(DataBaseCollection.Name)]
public sealed class CarUnitManagerTests : IDisposable
{
    private readonly EconomyRig _rig = new();
    private readonly CarUnitManager _manager;
    private readonly CarUnitPartData _a;
    private readonly CarUnitPartData _b;

    public CarUnitManagerTests()
    {
        _manager = _rig.Service<CarUnitManager>();
        _a = _rig.Part("part_a");
        _b = _rig.Part("part_b");
        // The balances expected below count down from this 1000, such as 950 after a part and 700
        // after a unit. Money sets the balance and does not add to it, so a test can lower it
        // later.
        _rig.Money(Soft, 1000);
    }

    public void Dispose() => _rig.Dispose();

    private RovakDesc Car => _rig.Car;

    /// <summary>
    /// Looks in the slot on each call, so after an install or level-up it returns the copy now
    /// mounted and not the unit the test began with.
    /// </summary>
    private CarUnitData Held() => (CarUnitData)Car.Inventory.FindPropInSlot(_rig.Slot)!;

    /// <summary>
    /// The text in each row selects the set-up in the test's switch, so the two must match exactly.
    /// "part of another level" has no case there, because it is handled by the choice of part.
    /// </summary>
    public static TheoryData<string, InstallCarUnitPartReason> PartRefusals() => new()
    {
        { "part not held", InstallCarUnitPartReason.NoPartInPlayerBag },
        { "unit not on the car", InstallCarUnitPartReason.UnitIsNotInstalled },
        { "too little money", InstallCarUnitPartReason.NotEnoughMoney },
        { "part installed already", InstallCarUnitPartReason.PartSlotIsAlreadyFilled },
        { "part of another level", InstallCarUnitPartReason.PartNotInCurrentLevel },
    };

    [Theory]
    [MemberData(nameof(PartRefusals))]
    public void A_refused_part_reports_its_reason_and_its_install_throws_with_nothing_changed(string refusal, InstallCarUnitPartReason expected)
    {
        var later = _rig.Part("part_later");
        var unit = _rig.Unit("unit_u", 2, _a, _b);
        // The extra part goes to level index 1 while the unit stands at level 0, so it belongs to
        // the unit but not to its current level.
        unit.Levels[1].Parts = [.. unit.Levels[1].Parts, new CarUnitData.Part { Item = later, InstallPrices = Price(100) }];
        var part = refusal == "part of another level" ? later : _a;
        // The bag gets the part in every case, and "part not held" takes it out again, so the
        // other rows cannot be refused for a missing part.
        _rig.Player.Inventory.AddProps(part, 1);
        switch (refusal)
        {
            case "part not held":
                _rig.Player.Inventory.RemoveProps(part, 1);
                break;
            case "unit not on the car":
                _rig.Player.Inventory.AddProps(unit, 1);
                break;
            case "too little money":
                // A part costs 50 here, half of its price, so 49 is one short.
                _rig.Money(Soft, 49);
                break;
            case "part installed already":
                unit.Desc.Installed[0] = true;
                break;
        }

        // Mounting comes after the switch so that the unit goes on the car with its flags already
        // set.
        if (refusal != "unit not on the car")
        {
            _rig.Installed(unit);
        }

        var events = _rig.Record<CarUnitPartInstalledGameEvent, CarUnitData?>(e => e.Unit);
        // Taken once the set-up is done, so a difference later can only come from the calls under
        // test.
        var holdings = _rig.Holdings();

        Assert.False(_manager.CanInstallCarUnitPart(Car, unit, part, Soft, out var reason));
        Assert.Equal(expected, reason);
        var e = Assert.Throws<InvalidOperationException>(() => _manager.InstallCarUnitPart(Car, unit, part, Soft));
        Assert.Equal($"[carunitman] Cannot install unit part in car: unit=unit_u, part={part.Name}, {expected}", e.Message);
        Assert.Equal(holdings, _rig.Holdings());
        // A refused install must not leave a car-owned copy in the slot either.
        Assert.False(DataBaseEx.IsUniqueItem(Car.Inventory.FindPropInSlot(_rig.Slot)));
        Assert.Empty(events);
    }

    [Fact]
    public void A_part_is_paid_at_half_taken_from_the_bag_and_marked_in_the_cars_own_copy()
    {
        var unit = _rig.Installed(_rig.Unit("unit_u", 2, _a, _b));
        _rig.Player.Inventory.AddProps(_a, 1);
        var events = _rig.Record<CarUnitPartInstalledGameEvent, (CarUnitData? Unit, CarUnitPartData? Part, CurrencyData? Currency, int Price)>(e => (e.Unit, e.Part, e.Currency, e.Price));
        var before = Car.Skills.GetSkill(_rig.Skill);

        Assert.True(_manager.CanInstallCarUnitPart(Car, unit, _a, Soft, out var reason));
        Assert.Equal(InstallCarUnitPartReason.None, reason);
        // The unit passed in is shared data, so the manager marks the part in a unique copy,
        // mounts that copy and returns it. Callers must go on with the returned unit.
        var copy = _manager.InstallCarUnitPart(Car, unit, _a, Soft);

        Assert.NotSame(unit, copy);
        Assert.True(DataBaseEx.IsUniqueItem(copy));
        Assert.Same(unit, copy.BaseData());
        Assert.Same(copy, Held());
        // The flags follow the order of the level's parts: _a is first, so only index 0 turns
        // true, and the shared unit keeps both flags false.
        Assert.Equal([true, false], copy.Desc.Installed);
        Assert.Equal([false, false], unit.Desc.Installed);
        Assert.Equal(950, _rig.Player.SoftMoney);
        Assert.Equal(0, _rig.Player.Inventory.GetPropsCount(_a));
        // GetSkill shows the part's bonus at once, without a frame in between.
        Assert.Equal(before + 1, Car.Skills.GetSkill(_rig.Skill));
        Assert.Equal([(copy, _a, Soft, 50)], events);
    }

    public static TheoryData<string, LevelUpCarUnitReason> LevelUpRefusals() => new()
    {
        { "unit not on the car", LevelUpCarUnitReason.UnitIsNotInstalled },
        { "a part missing", LevelUpCarUnitReason.NotAllSlotsFilled },
        { "too little money", LevelUpCarUnitReason.NotEnoughMoney },
        { "an item missing", LevelUpCarUnitReason.NotEnoughItems },
        { "last level", LevelUpCarUnitReason.NoMoreLevelUp },
    };

    [Theory]
    [MemberData(nameof(LevelUpRefusals))]
    public void A_refused_level_up_reports_its_reason_and_throws_with_nothing_changed(string refusal, LevelUpCarUnitReason expected)
    {
        var card = _rig.Data.Prop("card_u");
        var unit = _rig.Unit("unit_u", 2, _a);
        // The level-up costs two cards and the bag holds exactly two, so taking one away is enough
        // to be refused.
        unit.Levels[0].LevelUpPlayerProps = [new CarUnitData.LevelInfo.PropCount { Prop = card, Count = 2 }];
        unit.Desc.Installed = [true];
        _rig.Player.Inventory.AddProps(card, 2);
        switch (refusal)
        {
            case "unit not on the car":
                _rig.Player.Inventory.AddProps(unit, 1);
                break;
            case "a part missing":
                unit.Desc.Installed = [false];
                break;
            case "too little money":
                // The level-up costs 100 after halving, so 99 is one short.
                _rig.Money(Soft, 99);
                break;
            case "an item missing":
                _rig.Player.Inventory.RemoveProps(card, 1);
                break;
            case "last level":
                // Levels count from 0, so index 1 is the last of the two levels.
                unit.Desc.Level = 1;
                break;
        }

        if (refusal != "unit not on the car")
        {
            _rig.Installed(unit);
        }

        var holdings = _rig.Holdings();

        Assert.False(_manager.CanLevelUpCarUnit(Car, unit, Soft, out var reason));
        Assert.Equal(expected, reason);
        var e = Assert.Throws<InvalidOperationException>(() => _manager.LevelUpCarUnit(Car, unit, Soft));
        Assert.Equal($"[carunitman] Cannot level up unit in car: unit_u: {expected}", e.Message);
        Assert.Equal(holdings, _rig.Holdings());
    }

    [Fact]
    public void A_level_up_uses_the_items_clears_the_part_flags_and_reaches_the_skills_one_step_later()
    {
        var card = _rig.Data.Prop("card_u");
        var unit = _rig.Unit("unit_u", 3, _a, _b);
        unit.Levels[0].LevelUpPlayerProps = [new CarUnitData.LevelInfo.PropCount { Prop = card, Count = 2 }];
        unit.Desc.Installed = [true, true];
        _rig.Installed(unit);
        // Three cards are held and two are used, which leaves the one checked below.
        _rig.Player.Inventory.AddProps(card, 3);
        var events = _rig.Record<CarUnitLeveledUpGameEvent, (CarUnitData? Unit, int Price)>(e => (e.Unit, e.Price));
        var before = Car.Skills.GetSkill(_rig.Skill);
        // Runs a frame before the level-up so that SkillsCache holds the starting value and a
        // later change can be put down to the level-up.
        _rig.Session.Frame();

        var copy = _manager.LevelUpCarUnit(Car, unit, Soft);

        Assert.Equal(1, copy.CurrentLevel);
        Assert.Equal([false, false], copy.Desc.Installed);
        Assert.Equal(0, unit.Desc.Level);
        Assert.Same(copy, Held());
        Assert.Equal(1, _rig.Player.Inventory.GetPropsCount(card));
        Assert.Equal(900, _rig.Player.SoftMoney);
        Assert.Equal([(copy, 100)], events);
        // The cache still shows the old value right after the call; the next frame refreshes it.
        // Code that reads SkillsCache in the same step sees the skills from before the level-up.
        Assert.Equal(before, Car.Skills.SkillsCache[_rig.Skill]);
        _rig.Session.Frame();
        // The gain of 10 is net, measured after both part flags were cleared.
        Assert.Equal(before + 10, Car.Skills.SkillsCache[_rig.Skill]);

        // The new level starts with empty part slots, so another level-up is refused until they
        // are filled, even though money remains.
        Assert.False(_manager.CanLevelUpCarUnit(Car, copy, Soft, out var reason));
        Assert.Equal(LevelUpCarUnitReason.NotAllSlotsFilled, reason);
    }

    /// <summary>
    /// Worked rows: a price of 1000 soft is halved to 500, so 600 passes and 499 does not; 10 hard
    /// becomes 5, which a balance of 5 just covers; 5 soft would be 2.5 and is charged as 2. In the
    /// last row there is no soft price, so even 1000 soft is refused.
    /// </summary>
    [Theory]
    [InlineData(1000, 10, "soft", 600, true, 500)]
    [InlineData(1000, 10, "soft", 499, false, 0)]
    [InlineData(1000, 10, "hard", 5, true, 5)]
    [InlineData(5, 0, "soft", 2, true, 2)]
    [InlineData(0, 10, "soft", 1000, false, 0)]
    public void A_level_up_is_tested_and_paid_at_half_of_the_first_price_in_the_chosen_currency(int soft, int hard, string currency, int money, bool passes, int paid)
    {
        var unit = _rig.Installed(_rig.Unit("unit_u", 2));
        // A zero amount is left out of the list, so it stands for "no price in this currency" and
        // not for a free level-up.
        unit.Levels[0].LevelUpPrices = [.. new[] { new CurrencyAmount(Soft, soft), new CurrencyAmount(Hard, hard) }.Where(p => p.Amount > 0)];
        var chosen = currency == "soft" ? Soft : Hard;
        _rig.Money(chosen, money);

        Assert.Equal(passes, _manager.CanLevelUpCarUnit(Car, unit, chosen, out var reason));
        Assert.Equal(passes ? LevelUpCarUnitReason.None : LevelUpCarUnitReason.NotEnoughMoney, reason);
        if (passes)
        {
            _manager.LevelUpCarUnit(Car, unit, chosen);
            Assert.Equal(money - paid, _rig.Player.GetMoney(chosen));
        }
    }

    [Fact]
    public void A_unit_installed_into_a_taken_slot_sends_the_old_one_to_the_bag()
    {
        var old = _rig.Installed(_rig.Unit("unit_old", 2));
        var unit = _rig.Unit("unit_new", 2);
        // Unit prices are paid in full, unlike those of parts and level-ups: 1000 - 300 leaves
        // 700.
        unit.InstallPrices = Price(300);
        _rig.Player.Inventory.AddProps(unit, 1);
        var events = _rig.Record<CarUnitInstalledGameEvent, CarUnitData?>(e => e.Unit);

        Assert.True(_manager.CanInstallCarUnit(Car, unit, Soft, out _));
        _manager.InstallCarUnit(Car, unit, Soft);

        // Filtering by slot proves that the new unit is the only one there, so the old unit was
        // moved and not merely covered.
        Assert.Equal([unit], Car.Inventory.GetProps(_rig.Data.Puppet).Where(p => p.Slot.Asset == _rig.Slot));
        Assert.Equal(0, _rig.Player.Inventory.GetPropsCount(unit, _rig.Data.Bag));
        Assert.Equal(1, _rig.Player.Inventory.GetPropsCount(old, _rig.Data.Bag));
        Assert.Equal(700, _rig.Player.SoftMoney);
        Assert.Equal([unit], events);
    }

    /// <summary>
    /// The reasons are flags and add up: the third row lacks both the unit and the money and
    /// reports both. With a price of 100, a balance of 99 fails, which also shows that the price is
    /// not halved.
    /// </summary>
    [Theory]
    [InlineData(false, 100, 100, InstallCarUnitReason.NoUnitInPlayerBag)]
    [InlineData(true, 100, 99, InstallCarUnitReason.NotEnoughMoney)]
    [InlineData(false, 100, 99, InstallCarUnitReason.NoUnitInPlayerBag | InstallCarUnitReason.NotEnoughMoney)]
    public void A_refused_unit_reports_its_reasons_and_its_install_throws_with_nothing_changed(bool inBag, int price, int money, InstallCarUnitReason expected)
    {
        var unit = _rig.Unit("unit_new", 2);
        unit.InstallPrices = Price(price);
        if (inBag)
        {
            _rig.Player.Inventory.AddProps(unit, 1);
        }

        _rig.Money(Soft, money);
        var holdings = _rig.Holdings();

        Assert.False(_manager.CanInstallCarUnit(Car, unit, Soft, out var reason));
        Assert.Equal(expected, reason);
        var e = Assert.Throws<InvalidOperationException>(() => _manager.InstallCarUnit(Car, unit, Soft));
        // Unlike the part and level-up messages, this one does not carry the reason, so callers
        // must get it from CanInstallCarUnit.
        Assert.Equal("[carunitman] Cannot install unit in car: unit_new", e.Message);
        Assert.Equal(holdings, _rig.Holdings());
    }

    [Fact]
    public void A_free_unit_moves_no_currency_and_logs_no_move()
    {
        var unit = MetaTestData.Named<CarUnitData>("unit_engine_stock");
        _rig.Player.Inventory.AddProps(unit, 1);
        var moves = _rig.Record<PlayerPropMovedGameEvent, PropData>(e => e.Change.Prop);

        _manager.InstallCarUnit(Car, unit, Soft);

        // The unit itself may still be recorded as moved; only a currency move is ruled out.
        Assert.DoesNotContain(Soft, moves);
        Assert.Equal(0, _rig.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Checks_refuse_missing_arguments_and_a_car_the_player_does_not_own()
    {
        var unit = _rig.Unit("unit_u", 2, _a);
        // Built straight from a template and never given to the player, so the ownership check
        // rejects it.
        var stranger = RovakDesc.CreateInstance(new CarInstanceTemplate { Car = MetaTestData.Named<CarData>("car_titan") });

        // Missing arguments and a foreign car are caller errors, so even the Can methods throw for
        // them and do not answer false with a reason.
        Assert.Equal("car", Assert.Throws<ArgumentNullException>(() => _manager.CanInstallCarUnit(null!, unit, Soft, out _)).ParamName);
        Assert.Equal("unit", Assert.Throws<ArgumentNullException>(() => _manager.CanLevelUpCarUnit(Car, null!, Soft, out _)).ParamName);
        Assert.Equal("part", Assert.Throws<ArgumentNullException>(() => _manager.CanInstallCarUnitPart(Car, unit, null!, Soft, out _)).ParamName);
        Assert.Equal("priceCurrency", Assert.Throws<ArgumentNullException>(() => _manager.InstallCarUnitPart(Car, unit, _a, null!)).ParamName);
        var e = Assert.Throws<InvalidOperationException>(() => _manager.CanLevelUpCarUnit(stranger, unit, Soft, out _));
        Assert.Equal("[carunitman] Car is not owned by player: car_titan", e.Message);
    }
}
