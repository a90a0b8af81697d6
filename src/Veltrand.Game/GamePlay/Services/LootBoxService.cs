using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;

namespace Veltrand.GamePlay.Services;

/// <summary>Opens a loot box the player holds in the bag and grants what its dice picked. Main thread only.</summary>
public sealed class LootBoxService
{
    private readonly MetaPlayer _player;
    private readonly RewardDicerService _dicer;
    private readonly IGameEventSender _eventSender;

    public LootBoxService(MetaPlayer player, RewardDicerService dicer, IGameEventSender eventSender)
    {
        _player = player;
        _dicer = dicer;
        _eventSender = eventSender;
    }

    /// <summary>Takes one of the box from the bag, grants its diced rewards in roll order and announces the opening.</summary>
    /// <exception cref="InvalidOperationException">
    /// "[lootbox] Player has no loot box: NAME", or the dicer's refusal of a box without rewards; nothing is removed.
    /// </exception>
    public void OpenPlayersBox(LootBoxData box)
    {
        ArgumentNullException.ThrowIfNull(box);
        var bag = PropSettings.Instance?.PlayerBag.Asset;
        if (bag == null || _player.Inventory.GetPropsCount(box, bag) <= 0)
        {
            throw new InvalidOperationException("[lootbox] Player has no loot box: " + box.Name);
        }

        // Diced first: a box that cannot be diced stays in the bag.
        var diced = _dicer.Dice(box);
        _player.Inventory.RemoveProps(box, 1, bag);
        _player.AddRewards(diced.GetRewards(), "crate", box.Name, "regular_reward");
        _eventSender.SendEvent<LootBoxOpenedGameEvent>(e =>
        {
            e.LootBox = box;
            e.DicedRewards = diced;
        });
    }
}
