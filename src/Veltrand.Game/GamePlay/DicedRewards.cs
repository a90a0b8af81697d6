using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay;

/// <summary>The result of dicing a loot box: indices into its rewards, in roll order (an index may repeat).</summary>
public sealed class DicedRewards
{
    public LootBoxData? LootBox;

    public List<int> Dices = [];

    /// <summary>The box's reward at each diced index, in order.</summary>
    public IReadOnlyList<Reward> GetRewards()
    {
        var rewards = new List<Reward>(Dices.Count);
        var entries = LootBox?.Rewards ?? [];
        foreach (var index in Dices)
        {
            if (index >= 0 && index < entries.Length)
            {
                rewards.Add(entries[index].Reward);
            }
        }

        return rewards;
    }
}
