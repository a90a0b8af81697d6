namespace Veltrand.Engine.Rendering;

/// <summary>Quality of the subpixel morphological pass.</summary>
public enum AntialiasingQuality
{
    Low = 0,
    Medium = 1,
    High = 2,
}
