namespace Veltrand.Engine.Rendering;

/// <summary>The decal pass of a renderer, with how far away decals still draw (metres).</summary>
public sealed class DecalRendererFeature : RenderFeature
{
    public float MaxDrawDistance { get; set; } = 1000f;
}
