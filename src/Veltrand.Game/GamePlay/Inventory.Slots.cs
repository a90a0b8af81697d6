/*
 * Treats a puppet placement as a set of slots: finds what fills a slot, swaps or clears it and
 * evicts props when it is full. A slot stores nothing itself; a prop fills it by having an entry
 * in the placement's map in _propPlacements and a Slot asset equal to that slot. Changes go
 * through RemoveProps, SetPropsValue and MoveProps, except in MakeUniqueItem, which edits the map
 * itself and raises OnPropReplace.
 */
using Veltrand.Engine.Diagnostics;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay;

public sealed partial class Inventory
{
    /// <summary>The first prop of the puppet placement (the car puppet by default) whose slot is <paramref name="slot"/>.</summary>
    public PropData? FindPropInSlot(PropSlotData? slot, PropPlacementData? placement = null)
    {
        if (slot == null)
        {
            Log.Error("null slot");
            return null;
        }

        placement ??= PropSettings.Instance?.CarPuppetPlacement.Asset;
        if (placement is not { IsPuppet: true })
        {
            Log.Error($"placement '{placement?.Name}' is not puppet");
            return null;
        }

        // No map for the placement means nothing is held there, so the slot counts as empty and
        // nothing is logged.
        if (!_propPlacements.TryGetValue(placement, out var props))
        {
            return null;
        }

        foreach (var prop in props.Keys)
        {
            if (prop.Slot.Asset == slot)
            {
                return prop;
            }
        }

        return null;
    }

    /// <summary>Puts <paramref name="prop"/> (or nothing) into a slot of a puppet placement, taking out what is there.</summary>
    public void ReplacePropInPuppet(PropData? prop, PropSlotData? slot, PropPlacementData? placement)
    {
        // Without a slot the prop names its own, and its EquipPlacement stands in for a missing
        // placement; with a slot given, a missing placement becomes the car puppet below.
        if (slot == null)
        {
            if (prop == null)
            {
                Log.Error("both prop and slotData must not be null");
                return;
            }

            slot = prop.Slot.Asset;
            placement ??= prop.EquipPlacement;
        }

        if (slot == null)
        {
            Log.Error($"slot is not equippable: prop_name='{prop?.Name}', slot_name=");
            return;
        }

        placement ??= PropSettings.Instance?.CarPuppetPlacement.Asset;
        if (placement is not { IsPuppet: true })
        {
            Log.Error($"placement '{placement?.Name}' is not puppet");
            return;
        }

        // Only the first match is taken out, and by one unit: in a slot that holds two props the
        // second stays.
        if (FindPropInSlot(slot, placement) is { } occupant)
        {
            RemoveProps(occupant, 1, placement);
        }

        if (prop != null)
        {
            SetPropsValue(prop, 1, placement);
        }
    }

    /// <summary>Removes one of the prop that occupies <paramref name="slot"/>, if any.</summary>
    public void ClearPropSlot(PropSlotData slot, PropPlacementData? placement = null)
    {
        ArgumentNullException.ThrowIfNull(slot);
        // Falls back to the slot's own default placement, where FindPropInSlot would fall back to
        // the car puppet.
        placement ??= slot.DefaultPlacement;
        if (placement is not { IsPuppet: true })
        {
            Log.Error($"placement '{placement?.Name}' is not puppet");
            return;
        }

        if (FindPropInSlot(slot, placement) is { } occupant)
        {
            RemoveProps(occupant, 1, placement);
        }
    }

    /// <summary>Makes room for <paramref name="size"/> new props in the slot; returns size when it evicted props, else 0.</summary>
    public int FreeSlot(PropSlotData? slot, PropPlacementData? placement, int size) => FreeSlot(slot, placement, size, null);

    /// <summary>The first prop in the placement that is <paramref name="baseProp"/> or a unique copy of it.</summary>
    public PropData? GetRealProp(PropData baseProp, PropPlacementData? placement = null)
    {
        ArgumentNullException.ThrowIfNull(baseProp);
        placement ??= baseProp.DefaultPlacement;
        if (placement == null || !_propPlacements.TryGetValue(placement, out var props))
        {
            return null;
        }

        foreach (var prop in props.Keys)
        {
            if (prop.BaseData() == baseProp)
            {
                return prop;
            }
        }

        return null;
    }

    /// <summary>Replaces a shared car unit held in the placement by a unique copy (no move notification) and returns the copy.</summary>
    public PropData? MakeUniqueItem(PropData item, PropPlacementData? placement)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (DataBaseEx.IsUniqueItem(item))
        {
            return item;
        }

        placement ??= item.DefaultPlacement;
        if (placement == null || !_propPlacements.TryGetValue(placement, out var props) || !props.TryGetValue(item, out var amount))
        {
            Log.Error($"Given item not found in given placement: item='{item.Name}', placement='{placement?.Name}'");
            return null;
        }

        // Made before the map is touched, so a failure leaves the old entry in place.
        var copy = DataBaseEx.CreateUniquePropData(item, null);
        if (copy == null)
        {
            Log.Error($"Given item has no unique copies: item='{item.Name}'");
            return null;
        }

        // The copy takes over the whole amount: an entry of 3 stays 3 under the new key. Both
        // edits come before the event, so handlers already find the copy.
        props.Remove(item);
        props[copy] = amount;
        OnPropReplace?.Invoke(new PropReplaceInfo(copy, item));
        return copy;
    }

    /// <summary>
    /// Room is counted in map entries, not in amounts. The prop given as keep is not evicted, yet
    /// it still counts as taking room.
    /// </summary>
    private int FreeSlot(PropSlotData? slot, PropPlacementData? placement, int size, PropData? keep)
    {
        if (placement is not { IsPuppet: true })
        {
            Log.Error("Placement is not puppet " + placement?.Name);
            return 0;
        }

        if (slot == null || !_propPlacements.TryGetValue(placement, out var props))
        {
            return 0;
        }

        var count = 0;
        foreach (var prop in props.Keys)
        {
            if (prop.Slot.Asset == slot)
            {
                count++;
            }
        }

        // With MaxSize 2, two props and size 1, the excess is 1 and one prop leaves; with one prop
        // it is 0 and all fits. With size 3 it is 3, more than the two present, so no eviction
        // could make room and nothing moves.
        var excess = count + size - slot.MaxSize;
        if (excess < 1 || excess > count)
        {
            return 0;
        }

        // Collected first: the moves change the map, and their handlers may move props again.
        var victims = new List<PropData>(excess);
        foreach (var prop in props.Keys)
        {
            if (victims.Count < excess && prop != keep && prop.Slot.Asset == slot)
            {
                victims.Add(prop);
            }
        }

        foreach (var prop in victims)
        {
            // The home must lie outside the puppets, or the eviction would only fill another
            // puppet.
            if (prop.DefaultPlacement is not { } home || home.IsPuppet)
            {
                Log.Error("Default placement cannot be puppet");
                return 0;
            }

            // Read at each prop's turn, since handlers of earlier moves may have changed it.
            var amount = GetPropsValue(prop, placement);
            // Car upgrades leave the inventory for good; other props go back to their default
            // placement.
            if (prop is CarUpgradeData)
            {
                RemoveProps(prop, amount, placement);
            }
            else
            {
                MoveProps(prop, amount, placement, home);
            }
        }

        return size;
    }
}
