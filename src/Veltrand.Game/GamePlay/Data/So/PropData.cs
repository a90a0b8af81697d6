using Veltrand.Core.l10n;
using System.Text.Json.Serialization;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>
/// One countable item kind: currency, experience, level, unit, part, upgrade, loot box, avatar, car card,
/// opponent or bot profile. The amounts live in inventories; this is the read-only definition.
/// </summary>
public class PropData : DataObject, IDesignDataRules
{
    /// <summary>Display name; a localization key when <see cref="IsLocalizeTitle"/> is true.</summary>
    [LocalizedText(LocalizeIf = nameof(IsLocalizeTitle))]
    public string Title = string.Empty;

    /// <summary>Icon sprite name.</summary>
    public string Image = string.Empty;

    /// <summary>Digits after the decimal point that amounts keep.</summary>
    public int Precision;

    public OptInt Min;

    [JsonInclude]
    private OptValue<PolyInt> _max;

    /// <summary>Amount an inventory reports when it holds no entry for the prop.</summary>
    public PolyFloat DefaultValue;

    /// <summary>Slot occupied in a puppet placement; null for props without one.</summary>
    public DataId<PropSlotData> Slot;

    [JsonInclude]
    private DataId<PropPlacementData> _defaultPlacement;

    /// <summary>Skill modifiers the prop gives while installed on a car.</summary>
    public SkillTable SkillTable = new();

    public RecoverProps Recoverable;

    /// <summary>Recovery of an amount over time.</summary>
    public struct RecoverProps
    {
        public bool Enabled;

        /// <summary>Seconds needed to recover one unit.</summary>
        public PolyFloat SecondsPerUnit;
    }

    [JsonIgnore]
    public virtual bool ShowMax => true;

    /// <summary>The placement the prop goes to by default.</summary>
    [JsonIgnore]
    public virtual PropPlacementData? DefaultPlacement =>
        _defaultPlacement ? _defaultPlacement.Asset : PropSettings.Instance?.DefaultPropPlacement.Asset;

    /// <summary>Where an installed prop sits: a car's puppet, for every prop.</summary>
    [JsonIgnore]
    public PropPlacementData? EquipPlacement => PropSettings.Instance?.CarPuppetPlacement.Asset;

    /// <summary>The stored upper bound, for tools and subclasses.</summary>
    [JsonIgnore]
    public OptValue<PolyInt> Max
    {
        get => _max;
        set => _max = value;
    }

    [JsonIgnore]
    public DataId<PropPlacementData> OwnDefaultPlacement
    {
        get => _defaultPlacement;
        set => _defaultPlacement = value;
    }

    /// <summary>The upper bound evaluated against <paramref name="ctx"/>; null without one.</summary>
    public virtual int? GetMaxValue(IPolyValueContext ctx)
    {
        var max = _max.Value;
        return max.HasValue ? max.Value.GetValue(ctx) : null;
    }

    public virtual bool IsLocalizeTitle() => true;

    /// <summary>The modifiers the prop puts on a car in its current state.</summary>
    public virtual SkillTable GetSkillTable() => SkillTable;

    /// <summary>
    /// The amount as inventories report it: rounded to <see cref="Precision"/> decimals (ties to even), or
    /// truncated toward zero to a whole count when <see cref="Precision"/> is 0.
    /// </summary>
    public double Round(double value) =>
        Precision != 0 ? Math.Round(value, Math.Clamp(Precision, 0, 15), MidpointRounding.ToEven) : (int)value;

    public bool IsRacer() => this is RacerPersonData;

    /// <summary>The content check's rules of the prop; subclasses add their own.</summary>
    public virtual IEnumerable<string> CheckRules()
    {
        if (Precision is < 0 or > 15)
        {
            yield return $"Precision {Precision} must be 0 to 15";
        }
    }

    /// <summary>Only a plain prop lets designers choose its default placement.</summary>
    public bool ShowDefaultPlacement() => GetType() == typeof(PropData);
}
