using System.Numerics;
using System.Text.Json.Serialization;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A currency (soft, hard, fuel); held in the currency placement.</summary>
public class CurrencyData : PropData
{
    public string Icon = string.Empty;

    /// <summary>RGBA, 0 to 1.</summary>
    public Vector4 Color = Vector4.One;

    [JsonIgnore]
    public override PropPlacementData? DefaultPlacement => PropSettings.Instance?.CurrencyPlacement.Asset;
}
