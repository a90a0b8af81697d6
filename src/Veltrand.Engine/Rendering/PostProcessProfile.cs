using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// What a post-processing volume does to the finished picture at full weight: a colour laid over it
/// (<see cref="Tint"/>, its alpha the strength) and a darkening of the edges (<see cref="Vignette"/>, 0..1).
/// </summary>
public sealed class PostProcessProfile
{
    [SerializeField]
    public Color Tint { get; set; } = Color.Clear;

    [SerializeField]
    public float Vignette { get; set; }

    [SerializeField]
    public Color VignetteColor { get; set; } = Color.Black;
}
