using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.Data;

/// <summary>A reward with its price, as the post-race reward cards offer it.</summary>
public sealed class PricedReward
{
    public Reward Reward = new();

    public CurrencyAmount[] Prices = [];
}
