/*
 * Groups fog parameters, copied by value; a defaulted instance has UseFog false, the rest zero.
 */
using System.Numerics;

namespace Veltrand.GamePlay.Data.So;

public struct FogSettings
{
    public bool UseFog;

    /// <summary>RGBA, 0 to 1.</summary>
    public Vector4 Color;

    /// <summary>Metres.</summary>
    public float Start;

    /// <summary>Metres.</summary>
    public float End;
}
