namespace Veltrand.Engine.Rendering;

/// <summary>The full-screen pass of a frame: a tint over the picture, a vignette of a colour at a strength (0 for none) and bloom.</summary>
public readonly record struct PostProcessMix(Color Tint, float Vignette, Color VignetteColor)
{
    /// <summary>The strongest weighted active bloom's strength; 0 for none.</summary>
    public float BloomIntensity { get; init; }

    /// <summary>That bloom's brightness threshold.</summary>
    public float BloomThreshold { get; init; } = 1f;

    public bool IsEmpty => Tint.A <= 0f && Vignette <= 0f;
}
