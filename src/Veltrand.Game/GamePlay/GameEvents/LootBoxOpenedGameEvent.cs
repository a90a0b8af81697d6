using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>A loot box was opened.</summary>
public sealed class LootBoxOpenedGameEvent : GameEvent
{
    public LootBoxData? LootBox;

    /// <summary>What the box gave.</summary>
    public DicedRewards? DicedRewards;
}
