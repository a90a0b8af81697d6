/*
 * Pairs a shadow kind with its strength; a default instance skips the constructor and is zeroed.
 */
namespace Veltrand.GamePlay.Data.So;

/// <summary>The sun's shadows: kind and strength.</summary>
public struct LightShadowType
{
    public ShadowType Type;

    public float ShadowStrength;

    public LightShadowType(ShadowType type, float shadowStrength)
    {
        Type = type;
        ShadowStrength = shadowStrength;
    }
}
