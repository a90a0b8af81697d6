namespace Veltrand.Engine.Rendering;

/// <summary>The ambient-occlusion pass of a renderer. Kept in the settings; the desktop renderer draws none yet.</summary>
public sealed class ScreenSpaceAmbientOcclusion : RenderFeature
{
    public AmbientOcclusionFeatureSettings Settings { get; } = new();
}
