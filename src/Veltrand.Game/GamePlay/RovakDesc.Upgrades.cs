using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.Engine.Diagnostics;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay;

public sealed partial class RovakDesc
{
    // Ids already warned about, so a car whose content is missing warns once, not every tick.
    private HashSet<Id128>? _warned;

    /// <summary>
    /// Once per object: makes the inventory live, installs a unique copy of each default unit whose slot is
    /// empty, hooks the change handlers and builds the skill tables of everything installed.
    /// </summary>
    public void Init(MetaTime now)
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        _inventory.Init(this, now);
        var settings = PropSettings.Instance;
        var puppet = settings?.CarPuppetPlacement.Asset;
        var model = CarId.Asset;
        if (model == null)
        {
            WarnOnce(CarId.Guid, $"[car] {this}: the car model is not in the content; the car is kept as stored");
        }
        else if (puppet != null && HoldsUnresolved(puppet))
        {
            // A unit the content lacks may sit in any slot: a default copy beside it would double it later.
            WarnOnce(CarId.Guid, $"[car] {this}: its installed units are not all in the content; no default units are added");
        }
        else if (puppet != null)
        {
            foreach (var id in model.DefaultUnits.Units)
            {
                if (id.Asset is { } unit && unit.Slot.Asset is { } slot && _inventory.FindPropInSlot(slot, puppet) == null)
                {
                    _inventory.AddProps(DataBaseEx.CreateUniqueCarUnitData(unit, null), 1, puppet);
                }
            }
        }

        _inventory.OnPropMove += OnInventoryPropMove;
        _inventory.OnPropReplace += OnInventoryPropReplace;
        _skills.OnSkillsChange += () => OnSkillsChange?.Invoke(this);
        _skills.Init(this, GetBaseSkill);
        foreach (var placement in _inventory.Placements)
        {
            if (!placement.IsPuppet)
            {
                continue;
            }

            foreach (var prop in _inventory.GetProps(placement))
            {
                _skills.ReplaceTable(prop.GetSkillTable(), prop);
            }
        }
    }

    /// <summary>The recovery pass and the activation of due upgrades, the latest started first.</summary>
    public void Update(MetaTime now)
    {
        _inventory.Update(now);
        for (var i = _pendingUpgrades.Count - 1; i >= 0; i--)
        {
            var pending = _pendingUpgrades[i];
            if (now < pending.DueTime)
            {
                continue;
            }

            if (pending.Upgrade.Asset is not { } upgrade)
            {
                WarnOnce(pending.Upgrade.Guid, $"[car] {this}: pending upgrade '{pending.Upgrade}' is not in the content; it stays pending");
                continue;
            }

            var settings = PropSettings.Instance;
            _inventory.MoveProps(upgrade, 1, settings?.PendingCarUpgradesPlacement.Asset, settings?.InstalledCarUpgradesPlacement.Asset);
            _pendingUpgrades.RemoveAt(i);
            OnUpgradeActivated?.Invoke(this, new UpgradeAddedInfo(upgrade, now, pending.AdsSpeedUp, pending.MoneySpended));
        }
    }

    /// <summary>Starts a timed upgrade due <see cref="CarUpgradeData.ActivationDuration"/> seconds from now; false for one already pending.</summary>
    public bool AddUpgrade(CarUpgradeData upgrade, MetaTime now)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        var pending = upgrade.DefaultPlacement;
        if (pending != null && _inventory.GetProps(pending).Contains(upgrade))
        {
            Log.Error("Car already contains this upgrade: " + CarId.Asset?.Name + ", " + upgrade.Name);
            return false;
        }

        _inventory.AddProps(upgrade, 1, pending);
        var due = now + Durations.FromSeconds(upgrade.ActivationDuration);
        _pendingUpgrades.Add(new PendingUpgrade { Upgrade = upgrade, DueTime = due });
        OnUpgrade?.Invoke(this, new UpgradeAddedInfo(upgrade, due, 0, false));
        return true;
    }

    /// <summary>True without a model, without model tags or without upgrade tags; else when one tag is shared.</summary>
    public bool IsCompatible(CarUpgradeData upgrade)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        var model = CarId.Asset;
        if (model == null || model.UpgradeTags.Length == 0 || upgrade.Tags.Length == 0)
        {
            return true;
        }

        foreach (var tag in model.UpgradeTags)
        {
            if (Array.IndexOf(upgrade.Tags, tag) >= 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The unit in the slot of <paramref name="kind"/> in the car's puppet.</summary>
    public CarUnitData? GetUnit(CarUnitKindData kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        return kind.Slot.Asset is { } slot ? _inventory.FindPropInSlot(slot) as CarUnitData : null;
    }

    private void OnInventoryPropMove(Inventory.PropChangedInfo change)
    {
        var prop = change.Prop;
        var to = change.ToPlacement;
        var from = change.FromPlacement;
        if (to is { IsPuppet: true } && from is not { IsPuppet: true })
        {
            _skills.ReplaceTable(prop.GetSkillTable(), prop);
        }

        if (from is { IsPuppet: true } && to is not { IsPuppet: true })
        {
            _skills.RemoveTable(prop);
        }

        if (to != null && to == PropSettings.Instance?.InstalledCarUpgradesPlacement.Asset)
        {
            _skills.ReplaceTable(prop.GetSkillTable(), prop);
        }

        OnPropMove?.Invoke(this, change);
        var home = prop.DefaultPlacement;
        if (home != null && home == to)
        {
            PolyValuePropChanged?.Invoke(prop, change.ToValue - change.Delta, change.ToValue);
        }
        else if (home != null && home == from)
        {
            PolyValuePropChanged?.Invoke(prop, change.FromValue + change.Delta, change.FromValue);
        }
    }

    private void OnInventoryPropReplace(Inventory.PropReplaceInfo replace)
    {
        _skills.RemoveTable(replace.OldProp);
        _skills.ReplaceTable(replace.NewProp.GetSkillTable(), replace.NewProp);
    }

    private bool HoldsUnresolved(PropPlacementData placement)
    {
        foreach (var entry in _inventory.UnresolvedEntries)
        {
            if (entry.PlacementId.Guid == placement.Guid)
            {
                return true;
            }
        }

        return false;
    }

    private void WarnOnce(Id128 id, string message)
    {
        _warned ??= [];
        if (_warned.Add(id))
        {
            Log.Warning(message);
        }
    }
}
