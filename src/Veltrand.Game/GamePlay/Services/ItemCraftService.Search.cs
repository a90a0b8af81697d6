using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.Services;

public sealed partial class ItemCraftService
{
    /// <summary>
    /// Appends, in load order, the recipes paid in currencies only that turn exactly <paramref name="inputOnCar"/>
    /// (or the shared unit it is a copy of) into one item for <paramref name="carSlot"/>. The list is not cleared.
    /// </summary>
    public async Task FindCrafts(PropData inputOnCar, PropSlotData carSlot, List<ItemCraftData> result, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(inputOnCar);
        ArgumentNullException.ThrowIfNull(carSlot);
        ArgumentNullException.ThrowIfNull(result);
        var baseId = inputOnCar.BaseData().Guid;
        foreach (var craft in await DataBase.GetAllDataAsync<ItemCraftData>(cancellation))
        {
            if (IsCurrencyRecipeFor(craft, carSlot) && craft.InputOnCar.Length == 1 && craft.InputOnCar[0].Prop.Guid == baseId)
            {
                result.Add(craft);
            }
        }
    }

    /// <summary>As the single-item search, for recipes whose car inputs are exactly as many as <paramref name="inputOnCar"/>, each one of them.</summary>
    public async Task FindCrafts(IReadOnlyList<PropData> inputOnCar, PropSlotData carSlot, List<ItemCraftData> result)
    {
        ArgumentNullException.ThrowIfNull(inputOnCar);
        ArgumentNullException.ThrowIfNull(carSlot);
        ArgumentNullException.ThrowIfNull(result);
        var baseIds = new HashSet<Id128>();
        foreach (var item in inputOnCar)
        {
            baseIds.Add(item.BaseData().Guid);
        }

        foreach (var craft in await DataBase.GetAllDataAsync<ItemCraftData>())
        {
            if (IsCurrencyRecipeFor(craft, carSlot) && craft.InputOnCar.Length == inputOnCar.Count && craft.InputOnCar.All(line => baseIds.Contains(line.Prop.Guid)))
            {
                result.Add(craft);
            }
        }
    }

    // Paid in currencies only (a line without a prop is none) and making one item for the slot.
    private static bool IsCurrencyRecipeFor(ItemCraftData craft, PropSlotData carSlot) =>
        craft.InputOnPlayer.All(line => line.Prop.Asset is CurrencyData)
        && craft.OutputOnCar.Length == 1
        && craft.OutputOnCar[0].Prop.Asset?.Slot.Asset is { } slot
        && slot.Guid == carSlot.Guid;
}
