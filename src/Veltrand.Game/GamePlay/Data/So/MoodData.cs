using System.Numerics;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>The look of a race: lights, rain, sun, sky, ambient light, shadows and reflections.</summary>
public class MoodData : DataObject
{
    public bool CarLightsOn;

    public bool Rain;

    public LightSettings LightSettings;

    public AmbientSettings AmbientSettings;

    public LightShadowType ShadowSettings = new(ShadowType.Soft, 1);

    /// <summary>Custom reflection cube map used with the skybox.</summary>
    public string SkyboxReflectionCube = string.Empty;

    public float ReflecrionsIntensity = 0.5f;

    /// <summary>Which set of baked reflections the race uses.</summary>
    public int ReflectionAtlasIndex;

    /// <summary>Parameters of the attenuation controller.</summary>
    public Vector4 Attenuation = new(1, 1, 0, 0);
}
