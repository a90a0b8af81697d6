using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Rendering;

/// <summary>Bright parts of the picture bleed light around them: what is above <see cref="Threshold"/> is blurred and added at <see cref="Intensity"/>.</summary>
public sealed class BloomEffect
{
    [SerializeField]
    public bool Active { get; set; } = true;

    [SerializeField]
    public BloomQuality Quality { get; set; } = BloomQuality.Medium;

    /// <summary>Brightness (0..1 of the brightest channel) above which a pixel blooms.</summary>
    [SerializeField]
    public float Threshold { get; set; } = 0.8f;

    [SerializeField]
    public float Intensity { get; set; } = 0.6f;
}
