using System.Numerics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// Light from far away shining along its object's forward, plus the ambient colour that lights every surface.
/// The renderer uses the first live one; without any, surfaces show their plain colour.
/// </summary>
public class DirectionalLight : Component
{
    [SerializeField]
    public Color Color { get; set; } = Color.White;

    [SerializeField]
    public float Intensity { get; set; } = 1f;

    /// <summary>What shadows the light casts; none unless the scene or the race's mood asks for them.</summary>
    [SerializeField]
    public LightShadows Shadows { get; set; } = LightShadows.None;

    /// <summary>0 (no darkening) to 1 (no light in shadow).</summary>
    [SerializeField]
    public float ShadowStrength { get; set; } = 1f;

    [SerializeField]
    public Color AmbientColor { get; set; } = new(0.3f, 0.3f, 0.3f);

    /// <summary>The direction the light travels, in world space (unit length).</summary>
    public Vector3 Direction => SceneObject.Forward;

    /// <summary>
    /// The lit colour of a surface of colour <paramref name="albedo"/> facing <paramref name="normal"/> (world,
    /// unit length): ambient plus the diffuse term of this light. Alpha is the surface's.
    /// </summary>
    public Color Shade(Color albedo, Vector3 normal)
    {
        var diffuse = MathF.Max(0f, -Vector3.Dot(normal, Direction)) * Intensity;
        return new Color(
            albedo.R * (AmbientColor.R + (Color.R * diffuse)),
            albedo.G * (AmbientColor.G + (Color.G * diffuse)),
            albedo.B * (AmbientColor.B + (Color.B * diffuse)),
            albedo.A);
    }

    internal override void OnLiveChanged(bool live) => SceneObject.Manager.Rendering.Lights.Set(this, live);
}
