using System.Numerics;

namespace Veltrand.GamePlay.Data.So;

/// <summary>Sun, sky and fog of a mood.</summary>
public struct LightSettings
{
    public string SkyboxMat;

    /// <summary>The sun's Euler angles in degrees.</summary>
    public Vector3 Rotation;

    public float Intensity;

    /// <summary>RGBA, 0 to 1.</summary>
    public Vector4 Color;

    public FogSettings Fog;

    public FogMode FogMode;

    public string PostProcessingProfile;
}
