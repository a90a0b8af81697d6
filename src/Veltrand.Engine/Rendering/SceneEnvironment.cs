namespace Veltrand.Engine.Rendering;

/// <summary>
/// The lighting environment of the open scenes: the sun, fog, ambient light, the skybox and the reflection the
/// sky gives. The defaults change nothing of a scene that never sets them: no fog, ambient from the scene's light,
/// no skybox. Main thread only.
/// </summary>
public sealed class SceneEnvironment
{
    /// <summary>The light that plays the sun; null: the renderer's first live light.</summary>
    public DirectionalLight? Sun { get; set; }

    public bool Fog { get; set; }

    public Color FogColor { get; set; } = Color.Grey;

    public EnvironmentFogMode FogMode { get; set; } = EnvironmentFogMode.Linear;

    /// <summary>Linear fog: where it starts and where it is whole, metres.</summary>
    public float FogStartDistance { get; set; }

    public float FogEndDistance { get; set; } = 300f;

    /// <summary>Exponential fog's density per metre.</summary>
    public float FogDensity { get; set; } = 0.01f;

    public EnvironmentAmbientMode AmbientMode { get; set; } = EnvironmentAmbientMode.Light;

    public float AmbientIntensity { get; set; } = 1f;

    public Color AmbientSkyColor { get; set; } = new(0.5f, 0.55f, 0.6f);

    public Color AmbientEquatorColor { get; set; } = new(0.4f, 0.4f, 0.4f);

    public Color AmbientGroundColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    /// <summary>The flat ambient colour.</summary>
    public Color AmbientLight { get; set; } = new(0.3f, 0.3f, 0.3f);

    /// <summary>Drawn where no surface is; null: cameras clear with their own colour.</summary>
    public SkyboxMaterial? Skybox { get; set; }

    /// <summary>The sky's reflection that shiny surfaces show; null: the skybox's colours.</summary>
    public Texture? CustomReflection { get; set; }

    /// <summary>How strongly shiny surfaces reflect the environment, 0..1.</summary>
    public float ReflectionIntensity { get; set; } = 1f;

    /// <summary>Back to the defaults: the scenes that set the environment are gone (a single-mode load).</summary>
    public void Reset()
    {
        var defaults = new SceneEnvironment();
        Sun = defaults.Sun;
        Fog = defaults.Fog;
        FogColor = defaults.FogColor;
        FogMode = defaults.FogMode;
        FogStartDistance = defaults.FogStartDistance;
        FogEndDistance = defaults.FogEndDistance;
        FogDensity = defaults.FogDensity;
        AmbientMode = defaults.AmbientMode;
        AmbientIntensity = defaults.AmbientIntensity;
        AmbientSkyColor = defaults.AmbientSkyColor;
        AmbientEquatorColor = defaults.AmbientEquatorColor;
        AmbientGroundColor = defaults.AmbientGroundColor;
        AmbientLight = defaults.AmbientLight;
        Skybox = defaults.Skybox;
        CustomReflection = defaults.CustomReflection;
        ReflectionIntensity = defaults.ReflectionIntensity;
    }
}
