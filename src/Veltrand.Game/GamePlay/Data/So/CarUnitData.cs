using System.Text.Json.Serialization;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>
/// A car unit (engine, turbo, nitro, suspension, transmission, wheels, the car's own unit) that rises
/// through levels, each taking a set of parts. The authored asset never changes; a player's unit is a
/// unique copy (see <see cref="DataBaseEx"/>) whose <see cref="Desc"/> holds its level and installed parts.
/// </summary>
public partial class CarUnitData : PropData
{
    private const string NotUniqueMessage = "Unit is not unique";

    // Main thread only: GetSkillTable shares it for the whole process.
    // One per thread: tables read on two threads at once (tests side by side) must not share it.
    [ThreadStatic]
    private static List<SkillTable>? _scratchTables;

    private static List<SkillTable> ScratchTables => _scratchTables ??= [];

    public DataId<CarUnitQualityData> Quality;

    public CurrencyAmount[] InstallPrices = [];

    /// <summary>At least two; index 0 first.</summary>
    public LevelInfo[] Levels = [];

    /// <summary>The player's state of a unique copy.</summary>
    public CarUnitCustomDesc Desc = new();

    /// <summary>For a unique copy, the authored asset it was cloned from; null on an authored asset.</summary>
    [JsonIgnore]
    public CarUnitData? BaseItem { get; set; }

    [JsonIgnore]
    public override PropPlacementData? DefaultPlacement => PropSettings.Instance?.PlayerBag.Asset;

    [JsonIgnore]
    public bool IsUnique => DataBaseEx.IsUniqueItem(this);

    /// <summary>The index into <see cref="Levels"/>; only a unique copy may change it.</summary>
    /// <exception cref="InvalidOperationException">"Unit is not unique".</exception>
    [JsonIgnore]
    public int CurrentLevel
    {
        get => Desc.Level;
        set
        {
            if (!IsUnique)
            {
                throw new InvalidOperationException(NotUniqueMessage);
            }

            var parts = Levels[value].Parts?.Length ?? 0;
            if (value == Desc.Level && Desc.Installed != null && Desc.Installed.Length == parts)
            {
                return;
            }

            Desc.Level = value;
            Desc.Installed = new bool[parts];
        }
    }

    [JsonIgnore]
    public LevelInfo CurrentLevelInfo => Levels[Desc.Level];

    /// <summary>A handle on each part position of the current level; made afresh on every read.</summary>
    [JsonIgnore]
    public PartAccess[] CurrentLevelSlots
    {
        get
        {
            if (Levels.Length == 0)
            {
                return [];
            }

            var parts = CurrentLevelInfo.Parts ?? [];
            var slots = new PartAccess[parts.Length];
            for (var i = 0; i < slots.Length; i++)
            {
                slots[i] = new PartAccess(this, i);
            }

            return slots;
        }
    }

    public override DataObject BaseData() => BaseItem ?? this;

    public CurrencyAmount[] GetPricesToLevelUp() => CurrentLevelInfo.LevelUpPrices;

    public LevelInfo.PropCount[] GetPlayerPropsToLevelUp() => CurrentLevelInfo.LevelUpPlayerProps;

    /// <summary>The first part of the current level that is <paramref name="part"/>, or null.</summary>
    public Part? GetPartInfo(CarUnitPartData? part)
    {
        var index = IndexOfPart(part);
        return index < 0 ? null : CurrentLevelInfo.Parts[index];
    }

    public bool IsInstalledPartInCurrentLevel(CarUnitPartData? part)
    {
        var index = IndexOfPart(part);
        return index >= 0 && Desc.Installed is { } flags && index < flags.Length && flags[index];
    }

    /// <summary>Every part of the current level is installed (true for a level without parts).</summary>
    public bool IsLevelAllPartsInstalled()
    {
        foreach (var slot in CurrentLevelSlots)
        {
            if (!slot.Installed)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>At the last level with all its parts installed.</summary>
    public bool IsComplete() => Desc.Level + 1 == Levels.Length && IsLevelAllPartsInstalled();

    /// <summary>
    /// The unit's own table, every lower level with all its parts, the current level and its installed
    /// parts, merged into one modifier per skill.
    /// </summary>
    public override SkillTable GetSkillTable()
    {
        try
        {
            ScratchTables.Clear();
            ScratchTables.Add(SkillTable);
            for (var level = 0; level < Desc.Level && level < Levels.Length; level++)
            {
                ScratchTables.Add(Levels[level].Skills);
                foreach (var part in Levels[level].Parts ?? [])
                {
                    ScratchTables.Add(part.Skills);
                }
            }

            if (Desc.Level < Levels.Length)
            {
                var current = Levels[Desc.Level];
                ScratchTables.Add(current.Skills);
                var installed = Desc.Installed ?? [];
                var parts = current.Parts ?? [];
                for (var i = 0; i < installed.Length && i < parts.Length; i++)
                {
                    if (installed[i])
                    {
                        ScratchTables.Add(parts[i].Skills);
                    }
                }
            }

            return SkillTable.Merge(ScratchTables);
        }
        finally
        {
            ScratchTables.Clear();
        }
    }

    /// <summary>Sets <see cref="BaseItem"/>, and <see cref="Desc"/> when one is given (else the cloned state stays).</summary>
    public void Init(CarUnitData? baseItem, CarUnitCustomDesc? desc)
    {
        BaseItem = baseItem;
        if (desc != null)
        {
            Desc = desc;
        }
    }

    public override IEnumerable<string> CheckRules()
    {
        foreach (var message in base.CheckRules())
        {
            yield return message;
        }

        if (Levels.Length < 2)
        {
            yield return $"a unit needs at least 2 levels, has {Levels.Length}";
        }

        var independent = Slot.Asset?.CarLevelIndependent ?? false;
        for (var i = 0; i < Levels.Length; i++)
        {
            var parts = Levels[i].Parts?.Length ?? 0;
            if (independent ? parts != 0 : parts is < 1 or > 10)
            {
                yield return independent
                    ? $"level {i} has {parts} parts; a unit of a level-independent slot has none"
                    : $"level {i} has {parts} parts; a unit needs 1 to 10 per level";
            }
        }

        if (Desc.Level < 0 || Desc.Level >= Levels.Length)
        {
            yield return $"Desc.Level {Desc.Level} is not a level index";
        }
    }

    /// <summary>The level indices, for the authoring tool.</summary>
    public IEnumerable<int> LevelList() => Enumerable.Range(0, Levels.Length);

    /// <summary>A copy of the serialized state with its own <see cref="Desc"/>; the id is the caller's to set.</summary>
    internal CarUnitData CloneUnit()
    {
        var clone = (CarUnitData)MemberwiseClone();
        clone.Desc = Desc.Clone();
        clone.BaseItem = null;
        return clone;
    }

    private int IndexOfPart(CarUnitPartData? part)
    {
        if (part == null || Levels.Length == 0)
        {
            return -1;
        }

        var parts = CurrentLevelInfo.Parts ?? [];
        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i].Item.Guid == part.Guid)
            {
                return i;
            }
        }

        return -1;
    }

    private void SetInstalled(int index, bool value)
    {
        if (!IsUnique)
        {
            throw new InvalidOperationException(NotUniqueMessage);
        }

        Desc.Installed[index] = value;
    }
}
