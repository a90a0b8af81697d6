/*
 * Takes each starter car from level 1 to level 3 through the unit manager, paying with the car's
 * own cards and soft currency. The card count starts one short to show the refusal, then is topped
 * up to cover both level-ups exactly, so any wrong charge shows in the remainders.
 */
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using static Veltrand.Game.Tests.GamePlay.Services.EconomyRig;

namespace Veltrand.Game.Tests.GamePlay.Services;

/// <summary>Each starter car raises its car level with its own cards through the unit manager.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class StarterCarCardsTests : IDisposable
{
    private readonly EconomyRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    // car → cards each level-up takes, soft currency it charges (half the listed price)
    [InlineData("car_kestrel", 1, 2, 500, 1500)]
    [InlineData("car_meridian", 1, 3, 750, 2250)]
    [InlineData("car_titan", 2, 4, 1000, 3000)]
    public void AStarterCarLevelsUpWithItsOwnCardsAndNotWithoutThem(string model, int first, int second, int firstPrice, int secondPrice)
    {
        var car = Own(model);
        var manager = _rig.Service<CarUnitManager>();
        // Swaps the prefix, so "car_titan" looks up "card_titan".
        var card = MetaTestData.Named<CarCardData>("card_" + model["car_".Length..]);
        var level = SkillsSettings.Instance!.CarLevel.Asset!;
        _rig.Money(Soft, 10_000);
        // Leaves the player one card short; a first price of one card means adding none.
        if (first > 1)
        {
            _rig.Player.Inventory.AddProps(card, first - 1);
        }

        Assert.False(manager.CanLevelUpCarUnit(car, Unit(car), Soft, out var reason));
        Assert.Equal(LevelUpCarUnitReason.NotEnoughItems, reason);
        Assert.Equal(1, car.Skills.GetSkillInt(level));

        // For car_titan this makes 1 + 5 = 6 cards: the first level-up takes 2 and leaves 4, the
        // second takes those 4.
        _rig.Player.Inventory.AddProps(card, 1 + second);
        manager.LevelUpCarUnit(car, Unit(car), Soft);
        Assert.Equal(second, _rig.Player.Inventory.GetPropsCount(card));
        Assert.Equal(2, car.Skills.GetSkillInt(level));
        manager.LevelUpCarUnit(car, Unit(car), Soft);

        Assert.Equal(0, _rig.Player.Inventory.GetPropsCount(card));
        Assert.Equal(3, car.Skills.GetSkillInt(level));
        Assert.Equal(10_000 - firstPrice - secondPrice, _rig.Player.SoftMoney);
        // No cards are left either, so the level limit must be reported ahead of the missing
        // items.
        Assert.False(manager.CanLevelUpCarUnit(car, Unit(car), Soft, out reason));
        Assert.Equal(LevelUpCarUnitReason.NoMoreLevelUp, reason);
    }

    private RovakDesc Own(string model)
    {
        // Grants the car only when it is missing, so the player never holds two of the model.
        if (_rig.Player.Cars.FirstOrDefault(c => c.CarId.Asset?.Name == model) is not { } car)
        {
            _rig.Player.AddReward(new Reward { CarTemplates = [new CarInstanceTemplate { Car = MetaTestData.Named<CarData>(model) }] });
            car = _rig.Player.Cars.Single(c => c.CarId.Asset?.Name == model);
        }

        return car;
    }

    private static CarUnitData Unit(RovakDesc car) => car.GetUnit(PropSettings.Instance!.SpecialUnitKind.Asset!)!;
}
