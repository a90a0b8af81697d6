using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// What a post-processing volume does to the finished picture at full weight: a colour laid over it
/// (<see cref="Tint"/>, its alpha the strength), a darkening of the edges (<see cref="Vignette"/>, 0..1) and, when
/// the profile has them, bloom and ambient occlusion. <see cref="Name"/> is how content names the profile.
/// </summary>
public sealed class PostProcessProfile
{
    [SerializeField]
    public string Name { get; set; } = string.Empty;

    [SerializeField]
    public Color Tint { get; set; } = Color.Clear;

    [SerializeField]
    public float Vignette { get; set; }

    [SerializeField]
    public Color VignetteColor { get; set; } = Color.Black;

    /// <summary>The profile's bloom; null: it has none, and bloom settings pass it by.</summary>
    [SerializeField]
    public BloomEffect? Bloom { get; set; }

    /// <summary>The profile's ambient occlusion; null: it has none.</summary>
    [SerializeField]
    public AmbientOcclusionEffect? AmbientOcclusion { get; set; }
}
