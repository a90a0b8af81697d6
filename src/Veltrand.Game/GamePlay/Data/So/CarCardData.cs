using System.Text.Json.Serialization;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A card of one car model; held in the player's bag.</summary>
public class CarCardData : PropData
{
    public DataId<CarData> Car;

    [JsonIgnore]
    public override PropPlacementData? DefaultPlacement => PropSettings.Instance?.PlayerBag.Asset;
}
