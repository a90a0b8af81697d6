using Veltrand.Core.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.Data;

/// <summary>
/// The registry of unique per-player copies of car units: creates them, lets <see cref="DataBase"/> find
/// them by id like ordinary assets, and turns them into the saved record "custom-items" and back.
/// Main thread only; a plain map without locking.
/// </summary>
public static partial class DataBaseEx
{
    private static readonly DataBaseExImp Hook = new();

    static DataBaseEx()
    {
        CustomCarUnits = [];
        DataBase.RegisterHook(Hook);
    }

    /// <summary>Where the ids of new copies come from: fresh random ids, or a seeded source for runs that must repeat.</summary>
    public static Func<Id128> IdSource { get; set; } = Id128.NewRandom;

    /// <summary>Every unique copy by its id.</summary>
    public static Dictionary<Id128, CarUnitData> CustomCarUnits { get; }

    /// <summary>
    /// A unique copy of <paramref name="baseItem"/> under <paramref name="guid"/> (a fresh random id when
    /// none is given), with <paramref name="desc"/> as its state when given.
    /// </summary>
    /// <exception cref="InvalidOperationException">The id is registered already; the registry is unchanged.</exception>
    public static CarUnitData CreateUniqueCarUnitData(CarUnitData baseItem, CarUnitData.CarUnitCustomDesc? desc, Id128? guid = null)
    {
        ArgumentNullException.ThrowIfNull(baseItem);
        var id = guid is { IsZero: false } given ? given : IdSource();
        if (CustomCarUnits.ContainsKey(id))
        {
            throw new InvalidOperationException($"[data] unique car unit {id} is registered already");
        }

        var copy = baseItem.CloneUnit();
        copy.SetGuid(id);
        copy.Init(baseItem, desc);
        CustomCarUnits.Add(id, copy);
        return copy;
    }

    /// <summary>A unique copy when <paramref name="baseItem"/> is a car unit; null for any other prop.</summary>
    /// <exception cref="InvalidCastException"><paramref name="desc"/> is neither null nor a unit's state.</exception>
    public static PropData? CreateUniquePropData(PropData? baseItem, object? desc, Id128? guid = null) =>
        baseItem is CarUnitData unit ? CreateUniqueCarUnitData(unit, (CarUnitData.CarUnitCustomDesc?)desc, guid) : null;

    public static bool IsUniqueItem(PropData? data) =>
        data != null && data.IsGuidValid && CustomCarUnits.ContainsKey(data.Guid);

    /// <summary>
    /// Appends one record per copy that <paramref name="isHeld"/> says the player keeps (in an inventory or
    /// on an owned car), in registration order. Copies made for bots and display cars are left out, so the
    /// record does not grow with every race.
    /// </summary>
    public static void Store(StoreData data, Func<CarUnitData, bool> isHeld)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(isHeld);
        foreach (var copy in CustomCarUnits.Values)
        {
            if (!isHeld(copy))
            {
                continue;
            }

            data.CarUnits.Add(new CarUnitRecord
            {
                Guid = copy.Guid,
                BaseItem = copy.BaseItem,
                Desc = copy.Desc.Clone(),
            });
        }
    }

    /// <summary>Empties the registry and recreates every record; every base unit must resolve.</summary>
    /// <exception cref="InvalidOperationException">A record's base unit does not resolve.</exception>
    public static void Load(StoreData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        CustomCarUnits.Clear();
        foreach (var record in data.CarUnits ?? [])
        {
            var baseItem = record.BaseItem.Asset
                ?? throw new InvalidOperationException($"[data] custom item {record.Guid}: base unit '{record.BaseItem}' not found");
            CreateUniqueCarUnitData(baseItem, record.Desc, record.Guid);
        }
    }

    /// <summary>Empties the registry and recreates the records in order; a record whose base unit is gone is dropped.</summary>
    public static async Task LoadAsync(StoreData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        CustomCarUnits.Clear();
        foreach (var record in data.CarUnits ?? [])
        {
            var baseItem = await record.BaseItem.GetAssetAsync();
            if (baseItem != null && !CustomCarUnits.ContainsKey(record.Guid))
            {
                CreateUniqueCarUnitData(baseItem, record.Desc, record.Guid);
            }
        }
    }

    /// <summary>Registers the lookup hook with <see cref="DataBase"/> (again after a reset); the first use of the type does it as well.</summary>
    public static void EnsureRegistered() => DataBase.RegisterHook(Hook);
}
