using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;

namespace Veltrand.UI.Garage;

/// <summary>
/// The quality-up recipe of a unit, looked up for one view: a lookup still running when the view closes, or when
/// the view starts another, ends with nothing, so a late answer never reaches a view that moved on.
/// Main thread only.
/// </summary>
public sealed class QualityUpLookup : IDisposable
{
    private CancellationTokenSource? _running;

    /// <summary>
    /// The first recipe that turns <paramref name="unit"/> into its slot's next unit, when the player and the car can
    /// craft it now (the slot need not be free); null when there is none, it cannot be crafted, or the lookup was
    /// cancelled first.
    /// </summary>
    public async Task<ItemCraftData?> FindAsync(ItemCraftService crafts, RovakDesc car, CarUnitData unit)
    {
        ArgumentNullException.ThrowIfNull(crafts);
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(unit);
        Cancel();
        if (unit.Slot.Asset is not { } slot)
        {
            return null;
        }

        var running = _running = new CancellationTokenSource();
        var found = new List<ItemCraftData>();
        try
        {
            await crafts.FindCrafts(unit, slot, found, running.Token);
        }
        catch (OperationCanceledException)
        {
            return null;
        }

        if (running.IsCancellationRequested || found.Count == 0)
        {
            return null;
        }

        return crafts.CanCraft(found[0], car, needOutputSlotFree: false) ? found[0] : null;
    }

    /// <summary>The price a recipe's button shows: its first currency input on the player, as charged.</summary>
    public static CurrencyAmount? PriceOf(ItemCraftData craft)
    {
        ArgumentNullException.ThrowIfNull(craft);
        var prices = craft.GetPrices();
        return prices.Count == 0 ? null : prices[0];
    }

    /// <summary>Ends the lookup under way, if any, with nothing.</summary>
    public void Cancel()
    {
        if (_running == null)
        {
            return;
        }

        _running.Cancel();
        _running.Dispose();
        _running = null;
    }

    public void Dispose() => Cancel();
}
