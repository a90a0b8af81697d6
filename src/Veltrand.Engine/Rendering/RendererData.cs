namespace Veltrand.Engine.Rendering;

/// <summary>One renderer of the pipeline: its features, run in order.</summary>
public sealed class RendererData
{
    public List<RenderFeature> Features { get; } = [];
}
