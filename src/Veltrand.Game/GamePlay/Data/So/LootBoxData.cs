/*
 * Defines a prop that pays out weighted rewards, overriding where it is placed and adding its own
 * content checks to those of PropData.
 */
using System.Text.Json.Serialization;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A loot box: <see cref="DiceCyclesCount"/> weighted draws from <see cref="Rewards"/>; held in the player's bag.</summary>
public class LootBoxData : PropData
{
    public int DiceCyclesCount;

    /// <summary>At least one entry.</summary>
    public WeightedReward[] Rewards = [];

    /// <summary>
    /// Ignores any placement stored on the prop itself; null while PropSettings has no instance.
    /// </summary>
    [JsonIgnore]
    public override PropPlacementData? DefaultPlacement => PropSettings.Instance?.PlayerBag.Asset;

    public override IEnumerable<string> CheckRules()
    {
        foreach (var message in base.CheckRules())
        {
            yield return message;
        }

        if (Rewards.Length == 0)
        {
            yield return "a loot box needs at least one reward";
        }

        // NaN needs its own test because NaN < 0 is false; a weight of 0 passes.
        if (Rewards.Any(r => r.Weight < 0 || float.IsNaN(r.Weight)))
        {
            yield return "reward weights must not be negative";
        }
    }

    public sealed class WeightedReward
    {
        public float Weight = 1;

        public Reward Reward = new();
    }
}
