namespace Veltrand.Engine.Rendering;

/// <summary>A fixed report: what a window found at start, or none at all headless.</summary>
public sealed record RendererInfo(GraphicsInterface Interface, int VideoMemoryMb) : IRendererInfo
{
    public static RendererInfo Headless { get; } = new(GraphicsInterface.None, 0);
}
