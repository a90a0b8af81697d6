using System.Text.Json.Serialization;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A part that a unit level takes; held in the player's bag until installed.</summary>
public class CarUnitPartData : PropData
{
    public DataId<CarUnitQualityData> Quality;

    [JsonIgnore]
    public override PropPlacementData? DefaultPlacement => PropSettings.Instance?.PlayerBag.Asset;
}
