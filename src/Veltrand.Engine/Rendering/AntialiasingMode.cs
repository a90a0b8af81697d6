namespace Veltrand.Engine.Rendering;

/// <summary>A camera's anti-aliasing pass.</summary>
public enum AntialiasingMode
{
    None = 0,
    FastApproximate = 1,
    SubpixelMorphological = 2,
    Temporal = 3,
}
