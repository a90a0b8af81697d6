using System.Numerics;

namespace Veltrand.GamePlay.Data.So;

/// <summary>Ambient light of a mood; colours are high-dynamic-range RGBA.</summary>
public struct AmbientSettings
{
    public AmbientMode Mode;

    public Vector4 AmbientColor;

    public Vector4 SkyColor;

    public Vector4 EquatorColor;

    public Vector4 GroundColor;

    public float SkyboxIntensity;
}
