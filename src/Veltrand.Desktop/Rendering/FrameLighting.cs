using System.Numerics;
using Veltrand.Engine.Rendering;

namespace Veltrand.Desktop.Rendering;

/// <summary>The lighting of one frame as the lit shader reads it: directions in OpenGL's frame, colours linear 0..1.</summary>
internal readonly record struct FrameLighting(
    Vector3 LightDirection,
    Vector3 LightColor,
    Vector3 Ambient,
    bool AmbientGradient,
    Vector3 AmbientSky,
    Vector3 AmbientEquator,
    Vector3 AmbientGround,
    int FogMode,
    Vector3 FogColor,
    Vector3 FogParameters,
    float Wetness)
{
    // A dry road still shows a faint reflection; rain makes it a mirror.
    private const float DryReflection = 0.12f;
    private const float WetReflection = 0.55f;

    /// <summary>
    /// From <paramref name="light"/> (null: plain colours) and the scene's environment: ambient from the light, one
    /// colour or the sky-equator-ground gradient (the skybox's colours in skybox mode), fog by its mode, and how wet
    /// the road is from "_RainStrength".
    /// </summary>
    public static FrameLighting From(DirectionalLight? light, SceneEnvironment environment, ShaderGlobals globals)
    {
        static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
        var direction = light is null ? -Vector3.UnitY : GlFrame.ToGl(light.Direction);
        var color = light is null ? Vector3.Zero : Rgb(light.Color) * light.Intensity;
        var ambient = light is null ? Vector3.One : Rgb(light.AmbientColor);
        var intensity = environment.AmbientIntensity;
        var gradient = false;
        Vector3 sky = default, equator = default, ground = default;
        switch (environment.AmbientMode)
        {
            case EnvironmentAmbientMode.Flat:
                ambient = Rgb(environment.AmbientLight);
                break;
            case EnvironmentAmbientMode.Gradient:
                gradient = true;
                (sky, equator, ground) = (Rgb(environment.AmbientSkyColor) * intensity, Rgb(environment.AmbientEquatorColor) * intensity, Rgb(environment.AmbientGroundColor) * intensity);
                break;
            case EnvironmentAmbientMode.Skybox when environment.Skybox is { } box:
                gradient = true;
                (sky, equator, ground) = (Rgb(box.ZenithColor) * intensity, Rgb(box.HorizonColor) * intensity, Rgb(box.GroundColor) * intensity);
                break;
        }

        var fog = environment.Fog ? (int)environment.FogMode : 0;
        var rain = Math.Clamp(globals.GetFloat("_RainStrength"), 0f, 1f);
        return new FrameLighting(
            direction,
            color,
            ambient,
            gradient && light is not null,
            sky,
            equator,
            ground,
            fog,
            Rgb(environment.FogColor),
            new Vector3(environment.FogStartDistance, environment.FogEndDistance, environment.FogDensity),
            DryReflection + ((WetReflection - DryReflection) * rain));
    }
}
