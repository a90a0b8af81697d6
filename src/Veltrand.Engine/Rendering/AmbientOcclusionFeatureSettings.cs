namespace Veltrand.Engine.Rendering;

/// <summary>Settings of <see cref="ScreenSpaceAmbientOcclusion"/>.</summary>
public sealed class AmbientOcclusionFeatureSettings
{
    public bool Downsample { get; set; }

    /// <summary>Samples per pixel: 0 high, 1 medium, 2 low.</summary>
    public int Samples { get; set; } = 1;

    /// <summary>0 high, 1 medium, 2 low.</summary>
    public int BlurQuality { get; set; }

    public float DirectLightingStrength { get; set; } = 0.25f;

    public float Radius { get; set; } = 0.035f;

    public float Intensity { get; set; } = 3f;

    /// <summary>0 depth, 1 depth and normals.</summary>
    public int Source { get; set; } = 1;

    /// <summary>0 low, 1 medium, 2 high.</summary>
    public int NormalSamples { get; set; } = 1;
}
