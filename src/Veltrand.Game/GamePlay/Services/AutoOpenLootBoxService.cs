using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;

namespace Veltrand.GamePlay.Services;

/// <summary>
/// Opens every loot box that arrives in the player's bag, one frame after it arrived, so that the grant and
/// the opening are separate changes. Boxes arriving together are opened by the first pass. Main thread only.
/// </summary>
public sealed class AutoOpenLootBoxService : IDisposable
{
    private readonly LootBoxService _lootBoxService;
    private readonly MetaPlayer _player;
    private readonly ISubscription _subscription;

    public AutoOpenLootBoxService(IGameEventListener eventListener, LootBoxService lootBoxService, MetaPlayer player)
    {
        _lootBoxService = lootBoxService;
        _player = player;
        _subscription = eventListener.Subscribe<PlayerPropMovedGameEvent>(OnPropMoved);
    }

    public void Dispose() => _subscription.Dispose();

    private void OnPropMoved(PlayerPropMovedGameEvent e)
    {
        // An opening removes its box (no target placement), which starts no pass of its own.
        if (e.Change.ToPlacement != null && e.Change.Prop is LootBoxData)
        {
            OpenNextFrameAsync().Forget();
        }
    }

    private async Task OpenNextFrameAsync()
    {
        await MainThread.NextFrame();
        var bag = PropSettings.Instance?.PlayerBag.Asset;
        if (bag == null)
        {
            return;
        }

        // Collected first: opening changes the bag.
        var boxes = _player.Inventory.GetProps(bag).OfType<LootBoxData>().ToList();
        foreach (var box in boxes)
        {
            for (var count = _player.Inventory.GetPropsCount(box, bag); count > 0; count--)
            {
                try
                {
                    _lootBoxService.OpenPlayersBox(box);
                }
                catch (InvalidOperationException failure)
                {
                    // Broken content: the box stays, the others still open.
                    Log.Error("[lootbox] " + box.Name + " was not opened: " + failure.Message);
                    break;
                }
            }
        }
    }
}
