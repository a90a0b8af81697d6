/*
 * Checks the stored forms of rewards and currency amounts against the objects they are made from.
 * Tests build a reward from starter assets, convert it to its serial form and back, in one case
 * through JSON text, and compare ids, counts and asset references. The final test covers picking
 * loot box rewards by dice.
 */
using System.Text.Json;
using Veltrand.Core.Data;
using Veltrand.Engine.Assets;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Game.Tests.GamePlay;

/// <summary>
/// The database is static state, so these tests share a collection with its other users, which
/// keeps xUnit from running them in parallel.
/// </summary>
[Collection(DataBaseCollection.Name)]
public class RewardSerialTests
{
    public RewardSerialTests() => DataFixtures.UseStarterData();

    /// <summary>
    /// Read on each use and not cached in a static field, which could be initialised before the
    /// constructor has loaded the starter data.
    /// </summary>
    private static PropSettings Settings => PropSettings.Instance!;

    [Fact]
    public void Stored_form_round_trips_through_json_to_the_same_assets_counts_and_templates()
    {
        var car = DataBase.GetAllData<CarData>().First();
        var reward = new Reward
        {
            Props = [Line(Settings.SoftCurrency.Asset!, 500, Reward.PropsCount.CountTypeId.Add), Line(Settings.Fuel.Asset!, 0, Reward.PropsCount.CountTypeId.AddTillMax)],
            CarTemplates = [new CarInstanceTemplate { Car = car }],
        };
        // The same options serve both directions, so the references are written and read by the
        // same converters.
        var options = FileAssetStore.CreateSerializerOptions([]);

        var json = JsonSerializer.Serialize(RewardSerial.FromReward(reward), options);
        var back = JsonSerializer.Deserialize<RewardSerial>(json, options)!.ToReward();

        Assert.Equal(
            reward.Props.Select(p => (p.Prop.Guid, p.Count, p.CountType)),
            back.Props.Select(p => (p.Prop.Asset!.Guid, p.Count, p.CountType)));
        // Same instance, not just an equal id: the stored id must resolve to the asset already in
        // the database.
        Assert.Same(Settings.SoftCurrency.Asset, back.Props[0].Prop.Asset);
        Assert.Same(car, Assert.Single(back.CarTemplates!).Car.Asset);
    }

    [Fact]
    public void A_doubled_bank_lot_doubles_every_count_and_keeps_the_count_types()
    {
        var reward = new Reward
        {
            Props = [Line(Settings.SoftCurrency.Asset!, 500, Reward.PropsCount.CountTypeId.Add), Line(Settings.Fuel.Asset!, 0, Reward.PropsCount.CountTypeId.AddTillMax)],
        };

        var doubled = RewardSerial.FromRewardBankLotDouble(reward);

        // 500 becomes 1000 and 0 stays 0, so a fill-up line still depends on its count type alone.
        Assert.Equal([(1000, Reward.PropsCount.CountTypeId.Add), (0, Reward.PropsCount.CountTypeId.AddTillMax)], doubled.Props.Select(p => (p.Count, p.CountType)));
        // Doubling must work on a copy, since the source reward may be used again.
        Assert.Equal(500, reward.Props[0].Count);
    }

    [Fact]
    public void A_reward_without_car_templates_stays_without_in_both_directions()
    {
        var serial = RewardSerial.FromReward(new Reward());

        // Null has to stay null and not turn into an empty list.
        Assert.Null(serial.CarTemplates);
        Assert.Null(serial.ToReward().CarTemplates);
    }

    [Fact]
    public void Currency_amount_round_trips_through_its_stored_form()
    {
        var amount = new CurrencyAmount(Settings.HardCurrency.Asset, 42);

        var back = CurrencyAmountSerial.FromCurrencyAmount(amount).ToCurrencyAmount();

        Assert.Same(Settings.HardCurrency.Asset, back.Currency.Asset);
        Assert.Equal(42, back.Amount);
    }

    [Fact]
    public void An_asset_not_loaded_yet_keeps_its_id_through_the_stored_form()
    {
        // This id belongs to no loaded asset. Conversion must therefore carry the id itself and
        // not go through the resolved asset, which would lose it.
        var later = Id128.Parse("0123456789abcdef0123456789abcdef");
        var serial = new RewardSerial { Props = [new RewardSerial.PropsCount { Prop = DataId<PropData>.FromGuid(later), Count = 3 }] };
        var amount = new CurrencyAmountSerial { Currency = DataId<CurrencyData>.FromGuid(later), Amount = 7 };

        var line = Assert.Single(serial.ToReward().Props);

        Assert.Equal(later, line.Prop.Guid);
        Assert.Equal(3, line.Count);
        Assert.Equal(later, amount.ToCurrencyAmount().Currency.Guid);
    }

    [Fact]
    public void Diced_rewards_follow_the_dice_order_with_repeats()
    {
        var box = new LootBoxData { Rewards = [Entry(), Entry(), Entry()] };
        // Each die is an index into the box's rewards, so [2, 0, 2] gives the third, the first and
        // the third again.
        var diced = new DicedRewards { LootBox = box, Dices = [2, 0, 2] };

        Assert.Equal([box.Rewards[2].Reward, box.Rewards[0].Reward, box.Rewards[2].Reward], diced.GetRewards());
    }

    private static LootBoxData.WeightedReward Entry() => new() { Reward = new Reward() };

    private static Reward.PropsCount Line(PropData prop, int count, Reward.PropsCount.CountTypeId type) =>
        new() { Prop = prop, Count = count, CountType = type };
}
