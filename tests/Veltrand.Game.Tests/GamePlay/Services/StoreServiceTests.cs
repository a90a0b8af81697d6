/*
 * Exercises the store service on a races rig: buying lots, starting upgrades, speeding them up and
 * choosing which upgrade a slot offers next. Lots and upgrades are made in code so that each
 * price, duration and condition is known. Refusals are proved by what stays the same, either the
 * whole saved document or the money and due time. Upgrade tests buy first, which puts a pending
 * upgrade on the current car, and then act on that pending entry.
 */
using Veltrand.Core.Data;
using Veltrand.Engine.Diagnostics;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;

namespace Veltrand.Game.Tests.GamePlay.Services;

[Collection(DataBaseCollection.Name)]
public sealed class StoreServiceTests : IDisposable
{
    private readonly RacesRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private StoreService Store => _rig.Store;

    /// <summary>
    /// Read anew on each use, so it follows the player's current car.
    /// </summary>
    private RovakDesc Car => _rig.Player.CurrentCar!;

    [Fact]
    public void A_lot_needing_two_cards_is_refused_with_one_and_with_two_takes_price_and_cards_for_the_car()
    {
        var meridian = MetaTestData.Named<CarData>("car_meridian");
        var card = DataFixtures.Make<CarCardData>("card_meridian", c => c.Car = meridian);
        var lot = DataFixtures.Make<StoreLotData>("lot_test", l =>
        {
            l.Price = new CurrencyAmount(RacesRig.Soft, 5000);
            l.Items = [new StoreLotData.PropCount { Prop = card, Count = 2 }];
            l.Reward = new Reward { CarTemplates = [new CarInstanceTemplate { Car = meridian }] };
        });
        _rig.Money(RacesRig.Soft, 5000);
        _rig.Player.Inventory.AddProps(card, 1);
        // Taken after the money and the first card are given, so any difference later can come
        // only from the refused purchase.
        var before = _rig.SavedDocument();

        Assert.False(Store.CanBuyLot(lot));
        Store.BuyLot(lot);
        Assert.True(_rig.Log.Contains(LogLevel.Error, "[carstore] Not enough money or items to buy: lot=lot_test"));
        Assert.Equal(before, _rig.SavedDocument());

        _rig.Player.Inventory.AddProps(card, 1);
        Store.BuyLot(lot);

        // Both start at exactly what the lot asks, 5000 and two cards, so zero for each shows the
        // full price was taken once.
        Assert.Equal((0, 0), (_rig.Player.SoftMoney, _rig.Player.Inventory.GetPropsCount(card)));
        Assert.Contains(_rig.Player.Cars, c => c.CarId.Guid == meridian.Guid);
    }

    [Fact]
    public void A_lot_of_a_car_the_player_owns_already_is_refused_before_the_price_is_taken()
    {
        // The reward is the current car, so the lot has nothing new to give although the player
        // can afford it.
        var lot = DataFixtures.Make<StoreLotData>("lot_owned", l =>
        {
            l.Price = new CurrencyAmount(RacesRig.Soft, 100);
            l.Reward = new Reward { CarTemplates = [new CarInstanceTemplate { Car = Car.CarId }] };
        });
        _rig.Money(RacesRig.Soft, 500);
        var before = _rig.SavedDocument();

        Store.BuyLot(lot);

        Assert.Equal(before, _rig.SavedDocument());
        Assert.True(_rig.Log.Contains(LogLevel.Error, "[carstore] The lot grants nothing the player does not own: lot=lot_owned"));
    }

    /// <summary>
    /// Part minutes are dropped: 179.9 s counts as 2 minutes and costs 100, 600 s as 10 minutes and
    /// costs 500, which is 50 a minute. 59 s holds no whole minute and is free.
    /// </summary>
    public static TheoryData<float, int> SpeedupCosts() => new() { { 179.9f, 100 }, { 59f, 0 }, { 600f, 500 } };

    [Theory]
    [MemberData(nameof(SpeedupCosts))]
    public void Finishing_at_once_costs_the_rate_per_whole_minute_of_the_full_duration(float seconds, int cost)
    {
        var upgrade = Upgrade("upgrade_quick", 5, price: 0, activationSeconds: seconds);
        Store.BuyUpgrade(Car.CarId, upgrade);
        // The balance is set before recording starts, so the moves counted below come from the
        // speed-up alone.
        _rig.Money(RacesRig.Soft, 1000);
        var pending = Assert.Single(Car.PendingUpgrades);
        var moves = _rig.Record<Veltrand.GamePlay.GameEvents.PlayerPropMovedGameEvent, int>(_ => 0);

        Store.SpeedupUpgrade(pending, isAd: false);

        Assert.Equal(1000 - cost, _rig.Player.SoftMoney);
        // A free speed-up must not report a money move at all, not even one of zero.
        Assert.Equal(cost == 0 ? 0 : 1, moves.Count);
        // The upgrade falls due at once and is marked as paid for even when the cost was zero.
        Assert.Equal((_rig.Session.Clock.Now, true), (pending.DueTime, pending.MoneySpended));
    }

    [Fact]
    public void A_currency_speed_up_the_player_cannot_pay_fails_before_anything_changes()
    {
        // An hour is 60 whole minutes, which at 50 each costs 3000 against a balance of 10.
        var upgrade = Upgrade("upgrade_long", 5, price: 0, activationSeconds: 3600);
        Store.BuyUpgrade(Car.CarId, upgrade);
        _rig.Money(RacesRig.Soft, 10);
        var pending = Assert.Single(Car.PendingUpgrades);
        var due = pending.DueTime;

        Assert.Throws<InvalidOperationException>(() => Store.SpeedupUpgrade(pending, isAd: false));
        Assert.Equal((due, false, 10), (pending.DueTime, pending.MoneySpended, _rig.Player.SoftMoney));
    }

    [Fact]
    public void An_advert_brings_the_upgrade_fifteen_minutes_forward_and_the_next_update_installs_it()
    {
        var upgrade = Upgrade("upgrade_ten", 5, price: 0, activationSeconds: 600);
        Store.BuyUpgrade(Car.CarId, upgrade);
        var pending = Assert.Single(Car.PendingUpgrades);

        Store.SpeedupUpgrade(pending, isAd: true);

        // The 600 s upgrade was due in 10 minutes; 15 minutes forward puts it 5 minutes in the
        // past, so the due time is not held at the present.
        Assert.Equal((_rig.Session.Clock.Now - TimeSpan.FromMinutes(5), 1), (pending.DueTime, pending.AdsSpeedUp));
        // The speed-up only moves the due time; installing is left to the session's next frame.
        _rig.Session.Frame();
        Assert.Empty(Car.PendingUpgrades);
        Assert.Contains(upgrade, Car.Inventory.GetProps(PropSettings.Instance!.InstalledCarUpgradesPlacement.Asset));
    }

    [Fact]
    public void An_upgrade_is_paid_only_when_it_starts()
    {
        var upgrade = Upgrade("upgrade_paid", 5, price: 200);
        _rig.Money(RacesRig.Soft, 500);

        // Three calls but one charge, 500 - 200 = 300: the repeat of a pending upgrade and the
        // call for the other car take nothing.
        Store.BuyUpgrade(Car.CarId, upgrade);
        Store.BuyUpgrade(Car.CarId, upgrade);
        Store.BuyUpgrade(MetaTestData.Named<CarData>("car_titan"), upgrade);

        Assert.Equal(300, _rig.Player.SoftMoney);
        Assert.Single(Car.PendingUpgrades);
    }

    [Fact]
    public void The_next_upgrade_of_a_slot_beats_the_installed_one_and_an_affordable_one_comes_first()
    {
        var installed = Upgrade("upgrade_plus5", 5);
        var weaker = Upgrade("upgrade_plus4", 4);
        var tournament = RacesRig.Tournament("cup");
        var needsCup = Upgrade("upgrade_cup", 8, init: u => u.TournamentToWin = tournament);
        var needsLevel = Upgrade("upgrade_level", 9, init: u => u.NeededLevel = 20);
        var dear = Upgrade("upgrade_dear", 10, price: 1_000_000);
        var affordable = Upgrade("upgrade_plus6", 6, price: 10);
        var needsFirst = Upgrade("upgrade_after", 12, init: u => u.RequiredUpgrades = [weaker]);
        // Put straight into the installed placement, which makes a speed of 5 the mark to beat.
        Car.Inventory.AddProps(installed, 1, PropSettings.Instance!.InstalledCarUpgradesPlacement.Asset);
        _rig.Money(RacesRig.Soft, 100);
        // The set decides what the slot can offer. The +4 loses to the installed +5, the +12 lacks
        // its required upgrade, and the +6 wins over stronger ones because nothing blocks it.
        _rig.Data.Set(weaker, installed, needsCup, needsLevel, dear, needsFirst, affordable);

        Assert.Equal(("upgrade_plus6", UpgradeAvailabilityStatus.Available), Offered());

        // With the affordable one gone, a blocked upgrade is offered along with the reason it is
        // blocked.
        _rig.Data.Set(weaker, installed, needsLevel, dear, needsCup);
        Assert.Equal(("upgrade_cup", UpgradeAvailabilityStatus.NeedTournament), Offered());
        var info = Store.GetAvailableUpgrade(Car, Slot)!;
        // The text is a format string and the tournament's name its argument, kept apart so the
        // caller can combine them.
        Assert.Equal(("Finish \"{0}\"", tournament.Name), (info.Info, info.InfoArg));

        // The dear upgrade is listed first yet the level-bound one is offered, so listing order
        // does not decide.
        _rig.Data.Set(dear, needsLevel);
        Assert.Equal(("upgrade_level", UpgradeAvailabilityStatus.NeedLevel), Offered());
        Assert.Equal("20", Store.GetAvailableUpgrade(Car, Slot)!.InfoArg);

        _rig.Data.Set(dear);
        Assert.Equal(("upgrade_dear", UpgradeAvailabilityStatus.NeedMoney), Offered());

        // What remains is the installed upgrade and a weaker one, so there is nothing to offer.
        _rig.Data.Set(installed, weaker);
        Assert.Null(Store.GetAvailableUpgrade(Car, Slot));
    }

    /// <summary>
    /// Made once per test instance, so all upgrades of a test compete for this same slot.
    /// </summary>
    private PropSlotData Slot { get; } = DataFixtures.Make<PropSlotData>("slot_store", s => s.MaxSize = 1);

    /// <summary>
    /// When nothing is offered the name is "none", so a comparison fails with a readable value
    /// instead of a null reference.
    /// </summary>
    private (string, UpgradeAvailabilityStatus) Offered() =>
        Store.GetAvailableUpgrade(Car, Slot) is { } info ? (info.Id.Asset!.Name, info.Status) : ("none", UpgradeAvailabilityStatus.OtherInstalling);

    /// <summary>
    /// The speed becomes a modifier on the maximum speed skill, which gives the upgrades of a test
    /// their relative strength. The init action runs last and can therefore override any value set
    /// here.
    /// </summary>
    private CarUpgradeData Upgrade(string name, double speed, int price = 0, float activationSeconds = 600, Action<CarUpgradeData>? init = null) =>
        DataFixtures.Make<CarUpgradeData>(name, u =>
        {
            u.Slot = Slot;
            u.ActivationDuration = activationSeconds;
            u.Price = new CurrencyAmount(RacesRig.Soft, price);
            u.SkillTable = new SkillTable { Mods = [new SkillTable.SkillMod(SkillsSettings.Instance!.MaxSpeedSkill.Asset, speed, 0)] };
            init?.Invoke(u);
        });
}
