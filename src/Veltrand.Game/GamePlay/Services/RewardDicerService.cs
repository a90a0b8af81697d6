using Veltrand.Core;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.Services;

/// <summary>Rolls a loot box's weighted dice, drawing from the game's random source. Main thread only.</summary>
public sealed class RewardDicerService
{
    private readonly GameRandom _random;

    public RewardDicerService(GameRandom random) => _random = random;

    /// <summary>
    /// The box's <see cref="LootBoxData.DiceCyclesCount"/> draws (at least one), with replacement, as indices
    /// into its rewards in roll order.
    /// </summary>
    /// <exception cref="InvalidOperationException">"[rewarddicer] Invalid loot box: NAME" for a box without rewards.</exception>
    public DicedRewards Dice(LootBoxData box)
    {
        ArgumentNullException.ThrowIfNull(box);
        if (box.Rewards.Length == 0)
        {
            throw new InvalidOperationException("[rewarddicer] Invalid loot box: " + box.Name);
        }

        var result = new DicedRewards { LootBox = box };
        var cycles = box.DiceCyclesCount;
        do
        {
            result.Dices.Add(Pick(box, _random.NextDouble()));
            cycles--;
        }
        while (cycles > 0);

        return result;
    }

    /// <summary>The reward a dice in [0, 1] picks: the first whose running share of the weights exceeds it.</summary>
    public static int Pick(LootBoxData box, double dice)
    {
        ArgumentNullException.ThrowIfNull(box);
        return Utils.SelectWeightedItem(dice, box.Rewards, static r => r.Weight);
    }
}
