/*
 * Copies a frame's light, ambient and fog values into one shader's uniforms. The constructor finds
 * the locations, Set writes the values that hold for a whole frame, and SetCamera writes the
 * camera position separately, so that it can change between views without sending the rest again.
 */
using System.Numerics;
using Raylib_cs;

namespace Veltrand.Desktop.Rendering;

/// <summary>Sets a shader's <see cref="FrameLighting.Glsl"/> uniforms from a frame's lighting; the locations are looked up once.</summary>
internal sealed class LightingUniforms(Shader shader)
{
    /// <summary>
    /// A lookup gives -1 for a uniform the linked shader does not use, and OpenGL ignores writes to
    /// that location.
    /// </summary>
    private readonly int _lightDirection = Raylib.GetShaderLocation(shader, "uLightDirection");
    private readonly int _lightColor = Raylib.GetShaderLocation(shader, "uLightColor");
    private readonly int _ambient = Raylib.GetShaderLocation(shader, "uAmbient");
    private readonly int _ambientGradient = Raylib.GetShaderLocation(shader, "uAmbientGradient");
    private readonly int _ambientSky = Raylib.GetShaderLocation(shader, "uAmbientSky");
    private readonly int _ambientEquator = Raylib.GetShaderLocation(shader, "uAmbientEquator");
    private readonly int _ambientGround = Raylib.GetShaderLocation(shader, "uAmbientGround");
    /// <summary>
    /// Written by SetCamera alone; Set leaves it as it was.
    /// </summary>
    private readonly int _cameraPosition = Raylib.GetShaderLocation(shader, "uCameraPosition");
    private readonly int _fogMode = Raylib.GetShaderLocation(shader, "uFogMode");
    private readonly int _fogColor = Raylib.GetShaderLocation(shader, "uFogColor");
    private readonly int _fogParameters = Raylib.GetShaderLocation(shader, "uFogParameters");

    /// <summary>
    /// Uniforms belong to the shader program and keep their values until written again, so one call
    /// serves the draws that follow with this shader.
    /// </summary>
    public void Set(in FrameLighting lighting)
    {
        Raylib.SetShaderValue(shader, _lightDirection, lighting.LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _lightColor, lighting.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _ambient, lighting.Ambient, ShaderUniformDataType.Vec3);
        // The flag travels as an int, 1 or 0, to match the Int type given here.
        Raylib.SetShaderValue(shader, _ambientGradient, lighting.AmbientGradient ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, _ambientSky, lighting.AmbientSky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _ambientEquator, lighting.AmbientEquator, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _ambientGround, lighting.AmbientGround, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _fogMode, lighting.FogMode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, _fogColor, lighting.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _fogParameters, lighting.FogParameters, ShaderUniformDataType.Vec3);
    }

    /// <summary>Where the camera is (OpenGL's frame), for the fog.</summary>
    public void SetCamera(Vector3 glPosition) => Raylib.SetShaderValue(shader, _cameraPosition, glPosition, ShaderUniformDataType.Vec3);
}
