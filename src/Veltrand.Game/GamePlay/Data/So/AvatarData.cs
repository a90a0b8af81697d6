using System.Text.Json.Serialization;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A player avatar; held in the player's bag.</summary>
public class AvatarData : PropData
{
    [JsonIgnore]
    public override PropPlacementData? DefaultPlacement => PropSettings.Instance?.PlayerBag.Asset;
}
