namespace Veltrand.Engine.Rendering;

/// <summary>Where ambient light comes from.</summary>
public enum EnvironmentAmbientMode
{
    /// <summary>The scene's light's own ambient colour (<see cref="DirectionalLight.AmbientColor"/>).</summary>
    Light = -1,

    /// <summary>The skybox's colours, as the gradient of sky, equator and ground.</summary>
    Skybox = 0,

    /// <summary>Sky colour from above, equator colour from the side, ground colour from below.</summary>
    Gradient = 1,

    /// <summary>One colour from everywhere.</summary>
    Flat = 3,
}
