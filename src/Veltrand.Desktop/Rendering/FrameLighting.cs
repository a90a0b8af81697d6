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
    /// <summary>
    /// The GLSL the lit shaders share, in OpenGL's frame: the uniforms <see cref="LightingUniforms"/> fills, the
    /// ambient light a normal receives and a colour fogged by its distance from the camera.
    /// </summary>
    public const string Glsl = """
        uniform vec3 uLightDirection;
        uniform vec3 uLightColor;
        uniform vec3 uAmbient;
        uniform int uAmbientGradient;
        uniform vec3 uAmbientSky;
        uniform vec3 uAmbientEquator;
        uniform vec3 uAmbientGround;
        uniform vec3 uCameraPosition;
        uniform int uFogMode;
        uniform vec3 uFogColor;
        uniform vec3 uFogParameters;

        vec3 ambientLight(vec3 n)
        {
            if (uAmbientGradient == 0)
            {
                return uAmbient;
            }

            return n.y >= 0.0 ? mix(uAmbientEquator, uAmbientSky, n.y) : mix(uAmbientEquator, uAmbientGround, -n.y);
        }

        vec3 fogged(vec3 color, vec3 position)
        {
            if (uFogMode == 0)
            {
                return color;
            }

            float d = distance(position, uCameraPosition);
            float f = uFogMode == 1 ? clamp((d - uFogParameters.x) / max(0.001, uFogParameters.y - uFogParameters.x), 0.0, 1.0)
                : uFogMode == 2 ? 1.0 - exp(-uFogParameters.z * d)
                : 1.0 - exp(-pow(uFogParameters.z * d, 2.0));
            return mix(color, uFogColor, f);
        }
        """;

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
