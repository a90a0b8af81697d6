using System.Numerics;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A car's paint; baked as a skin blob.</summary>
public class CarSkinData : DataObject
{
    /// <summary>RGBA, 0 to 1.</summary>
    public Vector4 BaseColor = Vector4.One;

    /// <summary>RGBA, 0 to 1.</summary>
    public Vector4 ExtColor0 = Vector4.One;
}
