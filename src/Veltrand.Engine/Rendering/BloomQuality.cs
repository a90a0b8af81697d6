namespace Veltrand.Engine.Rendering;

/// <summary>Bloom quality; the value is how many times smaller than the picture its first blur is drawn.</summary>
public enum BloomQuality
{
    Ultra = 1,
    High = 2,
    Medium = 4,
    Low = 8,
    VeryLow = 12,
}
