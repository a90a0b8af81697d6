using System.Numerics;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A quality rank of units and parts.</summary>
public class CarUnitQualityData : DataObject
{
    /// <summary>RGBA, 0 to 1.</summary>
    public Vector4 Color = Vector4.One;

    /// <summary>Rank of the quality.</summary>
    public int Level;

    public string UnitBackground = string.Empty;
    public string PartBackground = string.Empty;
    public string RewardBackground = string.Empty;
}
