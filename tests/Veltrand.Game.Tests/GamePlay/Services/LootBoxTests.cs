/*
 * Covers the path from a weighted box to the player's inventory and the reward cards offered after
 * a race. RewardDicerService turns a box into reward indices, LootBoxService takes a held box and
 * grants what was diced, and LootBoxManager deals priced cards, sells them and gives the free one
 * again for an advert. Box and DealThree build the data, and the rig supplies money, events, the
 * log and restarts. The card tests must deal before they buy, and the restart tests show which
 * part of a deal is saved.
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
public sealed class LootBoxTests : IDisposable
{
    private readonly EconomyRig _rig = new();
    private readonly PropData[] _prizes;

    public LootBoxTests()
    {
        // Shipped props, so that rewards stored in the save resolve after a restart.
        _prizes = [.. new[] { "part_pistons", "part_springs", "part_camshaft" }.Select(MetaTestData.Named<CarUnitPartData>)];
    }

    public void Dispose() => _rig.Dispose();

    private LootBoxManager Cards => _rig.Service<LootBoxManager>();

    /// <summary>
    /// There is one reward per weight, and the prizes repeat after the third: a fourth weight would
    /// give the first prize again. Without weights the box has no rewards and cannot be diced.
    /// </summary>
    private LootBoxData Box(string name, int cycles, params float[] weights) =>
        DataFixtures.Make<LootBoxData>(name, b =>
        {
            b.DiceCyclesCount = cycles;
            b.Rewards = [.. weights.Select((w, i) => new LootBoxData.WeightedReward { Weight = w, Reward = Grant(_prizes[i % _prizes.Length]) })];
        });

    private int Held(PropData prop) => _rig.Player.Inventory.GetPropsCount(prop);

    /// <summary>Three cards priced 100 soft, the first given for free.</summary>
    private void DealThree() =>
        Cards.SetUp(0, [.. _prizes.Select(p => new PricedReward { Reward = Grant(p), Prices = Price(100) })], Box("box_race", 1, 1, 1, 1));

    /// <summary>
    /// The weights add up to 4, so the borders are 1/4 and 2/4. A dice equal to a border belongs to
    /// the next reward: 0.25 picks index 1, 0.2499 still picks 0.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.2499, 0)]
    [InlineData(0.25, 1)]
    [InlineData(0.4999, 1)]
    [InlineData(0.5, 2)]
    [InlineData(0.9999, 2)]
    public void Weights_1_1_2_split_the_dice_at_a_quarter_and_a_half(double dice, int picked)
    {
        Assert.Equal(picked, RewardDicerService.Pick(Box("box", 1, 1, 1, 2), dice));
    }

    /// <summary>
    /// Zero and negative cycle counts are raised to one roll.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(-2, 1)]
    public void A_box_rolls_its_cycles_and_at_least_once_the_same_for_the_same_seed(int cycles, int rolls)
    {
        var box = Box("box", cycles, 1, 1, 2);

        // Two services with generators of their own, so equal results come from the seed and not
        // from shared state.
        var first = new RewardDicerService(new GameRandom(11)).Dice(box);
        var again = new RewardDicerService(new GameRandom(11)).Dice(box);

        Assert.Equal(rolls, first.Dices.Count);
        Assert.Equal(first.Dices, again.Dices);
        Assert.Same(box, first.LootBox);
    }

    [Fact]
    public void Opening_a_box_takes_it_grants_the_diced_rewards_and_announces_them()
    {
        var box = Box("box_gold", 2, 1, 1, 1);
        _rig.Player.Inventory.AddProps(box, 1);
        var opened = _rig.Record<LootBoxOpenedGameEvent, (LootBoxData? Box, List<int> Dices)>(e => (e.LootBox, [.. e.DicedRewards!.Dices]));
        var placements = _rig.Record<PlayerPropMovedGameEvent, string?>(e => e.LastSourcePlacementNote);

        _rig.Service<LootBoxService>().OpenPlayersBox(box);

        Assert.Equal(0, Held(box));
        var (openedBox, dices) = Assert.Single(opened);
        Assert.Same(box, openedBox);
        Assert.Equal(2, dices.Count);
        // Which prizes fall is up to the dice, so the sum over the three is compared: two cycles
        // give two.
        Assert.Equal(2, _prizes.Sum(Held));
        // Taking the box may move a prop as well; the last move is the one that belongs to a
        // reward.
        Assert.Equal("regular_reward", placements[^1]);
        Assert.Equal(("crate", "box_gold"), (_rig.Player.LastAnalyticsContext!.SourcePlacement, _rig.Player.LastAnalyticsContext.SourcePlacementId));
    }

    [Fact]
    public void A_box_not_held_or_without_rewards_is_refused_and_nothing_is_taken()
    {
        var service = _rig.Service<LootBoxService>();
        var empty = Box("box_empty", 1);

        var missing = Assert.Throws<InvalidOperationException>(() => service.OpenPlayersBox(Box("box_none", 1, 1)));
        Assert.Equal("[lootbox] Player has no loot box: box_none", missing.Message);

        // The box has to be held this time, or the refusal would be the one above and the missing
        // rewards would not be reached.
        _rig.Player.Inventory.AddProps(empty, 1);
        var broken = Assert.Throws<InvalidOperationException>(() => service.OpenPlayersBox(empty));
        Assert.Equal("[rewarddicer] Invalid loot box: box_empty", broken.Message);
        Assert.Equal(1, Held(empty));
    }

    [Fact]
    public void Two_boxes_granted_together_are_both_opened_one_frame_later()
    {
        var box = Box("box_pair", 1, 1, 1, 1);
        var opened = _rig.Record<LootBoxOpenedGameEvent, LootBoxData?>(e => e.LootBox);

        _rig.Player.AddReward(Grant(box, 2));
        // Granting just puts the boxes into the inventory; they are opened in a later frame, not
        // inside AddReward.
        Assert.Equal(2, Held(box));
        Assert.Empty(opened);

        _rig.Session.Frame();
        Assert.Equal(0, Held(box));
        Assert.Equal([box, box], opened);

        // More frames must not open the same boxes again.
        _rig.Session.Frame();
        _rig.Session.Frame();
        Assert.Equal(2, opened.Count);
        Assert.Equal(2, _prizes.Sum(Held));
    }

    /// <summary>
    /// The first text selects extra set-up in the switch below; rows without a case there use the
    /// common deal, in which card 0 is free and card 1 has been bought.
    /// </summary>
    public static TheoryData<string, int, string, string> Refusals() => new()
    {
        { "bought already", 1, "soft", "[lastreward] Reward already given: index=1" },
        { "free card", 0, "soft", "[lastreward] Reward already given: index=0" },
        { "other currency", 2, "hard", "[lastreward] Cannot buy reward for currency currency_hard" },
        { "too little money", 2, "soft", "[lastreward] Not enough money to buy reward for currency_soft" },
        { "past the end", 3, "soft", "[lastreward] Invalid index of last reward: index=3, count=3" },
        { "negative", -1, "soft", "[lastreward] Invalid index of last reward: index=-1, count=3" },
        { "no cards", 0, "soft", "[lastreward] No last reward" },
        { "empty deal", 0, "soft", "[lastreward] No last reward" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_card_refused_is_an_exception_and_nothing_is_spent(string refusal, int index, string currency, string message)
    {
        DealThree();
        // Buying card 1 leaves 50 soft, less than a card costs. The rows for given cards still
        // expect their own message, so that check comes before the one for money. With 500 hard,
        // the currency row cannot fail for lack of funds.
        _rig.Money(Soft, 150);
        _rig.Money(Hard, 500);
        Cards.BuyAward(1, Soft);
        switch (refusal)
        {
            case "too little money":
                // Money sets the balance, it does not add to it: 99 is one short of the price.
                _rig.Money(Soft, 99);
                break;
            case "no cards":
                Cards.Reset();
                break;
            case "empty deal":
                Cards.SetUp(0, [], null);
                break;
        }

        // Taken after the purchase and the switch, so it compares the refused call alone.
        var holdings = _rig.Holdings();

        var e = Assert.Throws<InvalidOperationException>(() => Cards.BuyAward(index, currency == "soft" ? Soft : Hard));

        Assert.Equal(message, e.Message);
        Assert.Equal(holdings, _rig.Holdings());
    }

    [Fact]
    public void A_bought_card_costs_its_price_grants_its_reward_and_is_marked()
    {
        DealThree();
        _rig.Money(Soft, 150);
        var changes = 0;
        using var counting = _rig.Session.Bus.Subscribe<LastRaceRewardChangedGameEvent>(_ => changes++);

        Cards.BuyAward(1, Soft);

        Assert.Equal(50, _rig.Player.SoftMoney);
        Assert.Equal(1, Held(_prizes[1]));
        // The free card is not marked as bought; that it was given is kept in Diced.
        Assert.Equal([false, true, false], Cards.Rewards.Select(c => c.Bought));
        Assert.Equal([1], Cards.BoughtIndices);
        Assert.Equal(1, changes);
        Assert.Equal(("crate", "box_race", "soft_currency_reward"), Context());
    }

    [Fact]
    public void The_cards_come_back_after_a_restart_without_their_box_or_free_index()
    {
        DealThree();
        _rig.Money(Soft, 300);
        Cards.BuyAward(1, Soft);
        // Uses up the advert before the restart, so that the refusal afterwards shows this was
        // saved.
        Assert.True(Cards.RewardDicedLastRaceForAd("race_canyon"));

        _rig.Restart();

        Assert.Equal([true, false, false], Cards.Rewards.Select(c => c.Diced));
        Assert.Equal([false, true, false], Cards.Rewards.Select(c => c.Bought));
        Assert.Equal([1], Cards.BoughtIndices);
        // The Diced flag of the first card survives, but the index and the reward derived from the
        // deal do not.
        Assert.Equal(-1, Cards.DicedRewardIndex);
        Assert.Null(Cards.DicedReward);
        Assert.False(Cards.RewardDicedLastRaceForAd("race_canyon"));
        Assert.True(_rig.Log.Contains(LogLevel.Error, "[lastreward] Last race diced rewards already given for ad"));

        Cards.BuyAward(2, Soft);
        Assert.Equal(1, Held(_prizes[2]));
        // The sale still works from the saved prices, but without the box its name is missing from
        // the context.
        Assert.Equal(("crate", string.Empty, "soft_currency_reward"), Context());
    }

    [Fact]
    public void The_free_card_is_granted_once_more_for_one_advert_only()
    {
        DealThree();

        Assert.True(Cards.RewardDicedLastRaceForAd("race_canyon"));
        // One, not two: dealing marks the card as free without putting its prize into the
        // inventory, and the advert grants it.
        Assert.Equal(1, Held(_prizes[0]));
        Assert.Equal(("race_ad_reward", "race_canyon", null), Context());
        Assert.False(Cards.RewardDicedLastRaceForAd("race_canyon"));
        Assert.Equal(1, Held(_prizes[0]));

        Cards.Reset();
        Assert.Empty(Cards.Rewards);
        Assert.False(Cards.RewardDicedLastRaceForAd("race_canyon"));
        Assert.True(_rig.Log.Contains(LogLevel.Error, "[lastreward] No last race rewards"));
        // An emptied deal is saved too, so the old cards do not return with the next run.
        _rig.Restart();
        Assert.Empty(Cards.Rewards);
    }

    /// <summary>
    /// To be called after a grant or a purchase, since before one there may be no context to read.
    /// </summary>
    private (string?, string?, string?) Context()
    {
        var context = _rig.Player.LastAnalyticsContext!;
        return (context.SourcePlacement, context.SourcePlacementId, context.SourcePlacementNote);
    }
}
