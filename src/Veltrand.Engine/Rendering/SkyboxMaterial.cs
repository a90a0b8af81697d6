using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Rendering;

/// <summary>A sky drawn behind everything: a gradient from <see cref="ZenithColor"/> over <see cref="HorizonColor"/> to <see cref="GroundColor"/>, with clouds.</summary>
public sealed class SkyboxMaterial
{
    [SerializeField]
    public string Name { get; set; } = string.Empty;

    [SerializeField]
    public Color ZenithColor { get; set; } = new(0.25f, 0.45f, 0.8f);

    [SerializeField]
    public Color HorizonColor { get; set; } = new(0.7f, 0.8f, 0.9f);

    [SerializeField]
    public Color GroundColor { get; set; } = new(0.35f, 0.33f, 0.3f);

    /// <summary>0 clear to 1 overcast.</summary>
    [SerializeField]
    public float Cloudiness { get; set; }

    /// <summary>How bright the sun's disc is drawn (0: none).</summary>
    [SerializeField]
    public float SunDisc { get; set; } = 1f;
}
