using Veltrand.Core.l10n;
using System.Text.Json.Serialization;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A slot kind of a puppet placement.</summary>
public class PropSlotData : DataObject
{
    /// <summary>Localization key.</summary>
    [LocalizedText]
    public string Title = string.Empty;

    public string Image = string.Empty;

    /// <summary>How many props may occupy the slot at once.</summary>
    public int MaxSize = 1;

    /// <summary>
    /// A unit in this slot may level up independently of the car-level skill; its levels carry no parts,
    /// while every other unit's levels carry 1 to 10.
    /// </summary>
    public bool CarLevelIndependent;

    [JsonIgnore]
    public PropPlacementData? DefaultPlacement => PropSettings.Instance?.CarPuppetPlacement.Asset;
}
