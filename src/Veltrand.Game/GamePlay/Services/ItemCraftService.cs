using System.Globalization;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;

namespace Veltrand.GamePlay.Services;

/// <summary>
/// Runs crafting recipes: inputs taken from the player and from one of the player's cars, outputs put on that
/// car. Recipe lines name shared assets and find the unique copies the inventories hold; the acceptors may
/// veto an input item. Main thread only; the searches resume on it.
/// </summary>
public sealed partial class ItemCraftService
{
    private readonly MetaPlayer _player;
    private readonly IGameEventSender _eventSender;
    private readonly IReadOnlyList<ICraftItemAcceptor> _acceptors;

    public ItemCraftService(MetaPlayer player, IGameEventSender eventSender, IEnumerable<ICraftItemAcceptor> acceptors)
    {
        _player = player;
        _eventSender = eventSender;
        _acceptors = [.. acceptors];
    }

    /// <summary>Every acceptor admits <paramref name="item"/>, asked in order.</summary>
    public bool IsInputItemAcceptable(PropData? item)
    {
        foreach (var acceptor in _acceptors)
        {
            if (!acceptor.IsCraftInputItemAcceptable(item))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The player and the car hold every input, each admitted; the car can take every output; and, when
    /// <paramref name="needOutputSlotFree"/>, no output's slot on the car is taken.
    /// </summary>
    /// <exception cref="ArgumentNullException">An argument is none.</exception>
    /// <exception cref="InvalidOperationException">The player does not own the car.</exception>
    public bool CanCraft(ItemCraftData craft, RovakDesc car, bool needOutputSlotFree)
    {
        ArgumentNullException.ThrowIfNull(craft);
        ArgumentNullException.ThrowIfNull(car);
        if (!_player.OwnsCar(car))
        {
            throw new InvalidOperationException("Car is not owned by player: " + (car.CarId.Asset?.Name ?? car.CarId.Id));
        }

        foreach (var line in craft.InputOnPlayer)
        {
            if (!HoldsInput(_player.Inventory, line, PlayerPlacement(line)))
            {
                return false;
            }
        }

        foreach (var line in craft.InputOnCar)
        {
            if (!HoldsInput(car.Inventory, line, CarPlacement(line.Placement.Asset)))
            {
                return false;
            }
        }

        foreach (var line in craft.OutputOnCar)
        {
            var placement = CarPlacement(line.Placement.Asset);
            if (line.Prop.Asset is not { } prop || placement == null)
            {
                return false;
            }

            // The inputs would be taken and the output refused.
            var slot = prop.Slot.Asset;
            if (placement.IsPuppet && slot == null)
            {
                return false;
            }

            if (needOutputSlotFree && slot != null && placement.IsPuppet && car.Inventory.FindPropInSlot(slot, placement) != null)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Takes the inputs, puts the outputs on the car (a full slot's occupant goes to its home placement) and announces it.</summary>
    /// <exception cref="InvalidOperationException">"Cannot craft 'NAME'" when <see cref="CanCraft"/> refuses; nothing changes.</exception>
    public void CraftItem(ItemCraftData craft, RovakDesc car, bool needOutputSlotFree)
    {
        if (!CanCraft(craft, car, needOutputSlotFree))
        {
            throw new InvalidOperationException("Cannot craft '" + craft.Name + "'");
        }

        CurrencyData? currency = null;
        var price = 0;
        if (craft.OutputOnCar.Length == 1 && craft.OutputOnCar[0].Prop.Asset is CarUnitData output)
        {
            foreach (var line in craft.InputOnPlayer)
            {
                if (RealItem(_player.Inventory, line, PlayerPlacement(line)) is CurrencyData paid)
                {
                    currency = paid;
                    price = line.Count;
                }
            }

            var context = _player.LastAnalyticsContext ??= new AnalyticsContext();
            context.SourcePlacement = "upgrade_color";
            context.SourcePlacementId = string.Format(
                CultureInfo.InvariantCulture,
                "{0}_UpgradeColor_{1}_{2}",
                car.CarId.Asset?.Title,
                output.Title,
                output.Quality.Asset?.Level);
        }

        foreach (var line in craft.InputOnPlayer)
        {
            Take(_player.Inventory, line, PlayerPlacement(line));
        }

        foreach (var line in craft.InputOnCar)
        {
            Take(car.Inventory, line, CarPlacement(line.Placement.Asset));
        }

        foreach (var line in craft.OutputOnCar)
        {
            car.Inventory.AddProps(line.Prop.Asset!, line.Count, CarPlacement(line.Placement.Asset));
        }

        _eventSender.SendEvent<ItemsCraftedGameEvent>(e =>
        {
            e.Craft = craft;
            e.Car = car;
            e.Currency = currency;
            e.Price = price;
        });
    }

    private static PropPlacementData? PlayerPlacement(ItemCraftData.InputItem line) => line.Placement.Asset ?? line.Prop.Asset?.DefaultPlacement;

    private static PropPlacementData? CarPlacement(PropPlacementData? placement) => placement ?? PropSettings.Instance?.CarPuppetPlacement.Asset;

    // The first item in the placement whose base asset is the line's prop, else the prop itself: an amount at its
    // default (0 for most) has no entry, and is still what the player holds.
    private static PropData? RealItem(Inventory inventory, ItemCraftData.InputItem line, PropPlacementData? placement) =>
        line.Prop.Asset is { } prop && placement != null ? inventory.GetRealProp(prop, placement) ?? prop : null;

    private bool HoldsInput(Inventory inventory, ItemCraftData.InputItem line, PropPlacementData? placement)
    {
        var item = RealItem(inventory, line, placement);
        if (!IsInputItemAcceptable(item))
        {
            return false;
        }

        return (item == null ? 0 : inventory.GetPropsCount(item, placement)) >= line.Count;
    }

    private static void Take(Inventory inventory, ItemCraftData.InputItem line, PropPlacementData? placement)
    {
        if (line.Count > 0 && RealItem(inventory, line, placement) is { } item)
        {
            inventory.RemoveProps(item, line.Count, placement);
        }
    }
}
