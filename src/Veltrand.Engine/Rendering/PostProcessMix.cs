namespace Veltrand.Engine.Rendering;

/// <summary>The full-screen pass of a frame: a tint over the picture and a vignette of a colour at a strength (0 for none).</summary>
public readonly record struct PostProcessMix(Color Tint, float Vignette, Color VignetteColor)
{
    public bool IsEmpty => Tint.A <= 0f && Vignette <= 0f;
}
