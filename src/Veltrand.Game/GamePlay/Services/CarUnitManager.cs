using System.Globalization;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;

namespace Veltrand.GamePlay.Services;

/// <summary>
/// Changes what is built into the player's cars: installs a unit from the bag, installs a part into a unit's
/// current level, levels a unit up. Each check answers with its reason bits for the screens; each operation
/// repeats its check and throws before anything changes. A unit that gets a part or a level becomes the
/// player's unique copy first, so the shared asset never changes. Main thread only; no state of its own.
/// </summary>
public sealed partial class CarUnitManager
{
    private const string Tag = "[carunitman] ";

    private readonly MetaPlayer _player;
    private readonly IGameEventSender _eventSender;

    public CarUnitManager(MetaPlayer player, IGameEventSender eventSender)
    {
        _player = player;
        _eventSender = eventSender;
    }

    private static PropSettings Settings => PropSettings.Instance ?? throw new InvalidOperationException(Tag + "no prop settings in the content");

    private static PropPlacementData Bag => Settings.PlayerBag.Asset ?? throw new InvalidOperationException(Tag + "no player bag in the content");

    private static PropPlacementData Puppet => Settings.CarPuppetPlacement.Asset ?? throw new InvalidOperationException(Tag + "no car puppet in the content");

    /// <exception cref="ArgumentNullException">An argument is none.</exception>
    /// <exception cref="ArgumentException">The unit has no slot.</exception>
    /// <exception cref="InvalidOperationException">The player does not own the car.</exception>
    public bool CanInstallCarUnit(RovakDesc car, CarUnitData unit, CurrencyData priceCurrency, out InstallCarUnitReason reason)
    {
        CheckArguments(car, unit, priceCurrency);
        if (unit.Slot.Asset == null)
        {
            throw new ArgumentException($"unit '{unit.Name}' has no slot", nameof(unit));
        }

        reason = InstallCarUnitReason.None;
        if (_player.Inventory.GetPropsCount(unit, Bag) == 0)
        {
            reason |= InstallCarUnitReason.NoUnitInPlayerBag;
        }

        if (!CanPay(unit.InstallPrices, priceCurrency, discounted: false))
        {
            reason |= InstallCarUnitReason.NotEnoughMoney;
        }

        return reason == InstallCarUnitReason.None;
    }

    /// <summary>Pays the install price, moves the unit from the bag into its slot and returns the replaced unit to the bag.</summary>
    /// <exception cref="InvalidOperationException">"[carunitman] Cannot install unit in car: NAME" when the check fails; nothing changes.</exception>
    public void InstallCarUnit(RovakDesc car, CarUnitData unit, CurrencyData priceCurrency)
    {
        if (!CanInstallCarUnit(car, unit, priceCurrency, out _))
        {
            throw new InvalidOperationException(Tag + "Cannot install unit in car: " + unit.Name);
        }

        var bag = Bag;
        var puppet = unit.EquipPlacement ?? Puppet;
        Pay(unit.InstallPrices, priceCurrency, discounted: false);
        _player.Inventory.RemoveProps(unit, 1, bag);
        var replaced = car.Inventory.FindPropInSlot(unit.Slot.Asset, puppet);
        if (replaced != null)
        {
            car.Inventory.RemoveProps(replaced, 1, puppet);
        }

        car.Inventory.AddProps(unit, 1, puppet);
        if (replaced != null)
        {
            _player.Inventory.AddProps(replaced, 1, bag);
        }

        _eventSender.SendEvent<CarUnitInstalledGameEvent>(e =>
        {
            e.Car = car;
            e.Unit = unit;
        });
    }

    /// <inheritdoc cref="CanInstallCarUnit"/>
    public bool CanInstallCarUnitPart(RovakDesc car, CarUnitData unit, CarUnitPartData part, CurrencyData priceCurrency, out InstallCarUnitPartReason reason)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(unit);
        ArgumentNullException.ThrowIfNull(part);
        CheckArguments(car, unit, priceCurrency);
        reason = InstallCarUnitPartReason.None;
        if (_player.Inventory.GetPropsCount(part) == 0)
        {
            reason |= InstallCarUnitPartReason.NoPartInPlayerBag;
        }

        if (car.Inventory.GetPropsCount(unit, Puppet) == 0)
        {
            reason |= InstallCarUnitPartReason.UnitIsNotInstalled;
        }

        var index = PartIndex(unit, part);
        if (index < 0)
        {
            // Installing it would change nothing but the unit's identity.
            reason |= InstallCarUnitPartReason.PartNotInCurrentLevel;
            return false;
        }

        if (unit.IsInstalledPartInCurrentLevel(part))
        {
            reason |= InstallCarUnitPartReason.PartSlotIsAlreadyFilled;
        }

        if (!CanPay(unit.CurrentLevelInfo.Parts[index].InstallPrices, priceCurrency, discounted: true))
        {
            reason |= InstallCarUnitPartReason.NotEnoughMoney;
        }

        return reason == InstallCarUnitPartReason.None;
    }

    /// <summary>Pays the part's halved price, takes the part from the bag and marks it installed in the car's copy of the unit.</summary>
    /// <returns>The unit the car now holds: its unique copy.</returns>
    /// <exception cref="InvalidOperationException">"[carunitman] Cannot install unit part in car: unit=U, part=P, REASONS" when the check fails; nothing changes.</exception>
    public CarUnitData InstallCarUnitPart(RovakDesc car, CarUnitData unit, CarUnitPartData part, CurrencyData priceCurrency)
    {
        if (!CanInstallCarUnitPart(car, unit, part, priceCurrency, out var reason))
        {
            throw new InvalidOperationException(Tag + string.Format(CultureInfo.InvariantCulture, "Cannot install unit part in car: unit={0}, part={1}, {2}", unit.Name, part.Name, reason));
        }

        var copy = MakeUnique(car, unit);
        var index = PartIndex(copy, part);
        var price = Pay(copy.CurrentLevelInfo.Parts[index].InstallPrices, priceCurrency, discounted: true);
        _player.Inventory.RemoveProps(part, 1);
        copy.CurrentLevelSlots[index].Installed = true;
        car.Skills.ReplaceTable(copy.GetSkillTable(), copy);
        _eventSender.SendEvent<CarUnitPartInstalledGameEvent>(e =>
        {
            e.Car = car;
            e.Unit = copy;
            e.Part = part;
            e.Currency = priceCurrency;
            e.Price = price;
        });
        return copy;
    }

    /// <inheritdoc cref="CanInstallCarUnit"/>
    public bool CanLevelUpCarUnit(RovakDesc car, CarUnitData unit, CurrencyData priceCurrency, out LevelUpCarUnitReason reason)
    {
        CheckArguments(car, unit, priceCurrency);
        reason = LevelUpCarUnitReason.None;
        if (car.Inventory.GetPropsCount(unit, Puppet) == 0)
        {
            reason |= LevelUpCarUnitReason.UnitIsNotInstalled;
        }

        if (!unit.IsLevelAllPartsInstalled())
        {
            reason |= LevelUpCarUnitReason.NotAllSlotsFilled;
        }

        if (!CanPay(unit.GetPricesToLevelUp(), priceCurrency, discounted: true))
        {
            reason |= LevelUpCarUnitReason.NotEnoughMoney;
        }

        foreach (var needed in unit.GetPlayerPropsToLevelUp())
        {
            if (needed.Prop.Asset is not { } prop || _player.Inventory.GetPropsCount(prop, needed.Placement.Asset) < needed.Count)
            {
                reason |= LevelUpCarUnitReason.NotEnoughItems;
                break;
            }
        }

        if (unit.Desc.Level + 1 >= unit.Levels.Length)
        {
            reason |= LevelUpCarUnitReason.NoMoreLevelUp;
        }

        return reason == LevelUpCarUnitReason.None;
    }

    /// <summary>Pays the halved level-up price, takes the items it uses up and raises the car's copy of the unit one level.</summary>
    /// <returns>The unique copy after the level-up.</returns>
    /// <exception cref="InvalidOperationException">"[carunitman] Cannot level up unit in car: U: REASONS" when the check fails; nothing changes.</exception>
    public CarUnitData LevelUpCarUnit(RovakDesc car, CarUnitData unit, CurrencyData priceCurrency)
    {
        if (!CanLevelUpCarUnit(car, unit, priceCurrency, out var reason))
        {
            throw new InvalidOperationException(Tag + string.Format(CultureInfo.InvariantCulture, "Cannot level up unit in car: {0}: {1}", unit.Name, reason));
        }

        var copy = MakeUnique(car, unit);
        var price = Pay(copy.GetPricesToLevelUp(), priceCurrency, discounted: true);
        foreach (var used in copy.GetPlayerPropsToLevelUp())
        {
            if (used.Prop.Asset is { } prop && used.Count > 0)
            {
                _player.Inventory.RemoveProps(prop, used.Count, used.Placement.Asset);
            }
        }

        // A new level starts with none of its parts installed.
        copy.CurrentLevel = copy.Desc.Level + 1;
        car.Skills.ReplaceTable(copy.GetSkillTable(), copy);
        _eventSender.SendEvent<CarUnitLeveledUpGameEvent>(e =>
        {
            e.Car = car;
            e.Unit = copy;
            e.Currency = priceCurrency;
            e.Price = price;
        });
        return copy;
    }
}
