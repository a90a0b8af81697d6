namespace Veltrand.Engine.Rendering;

/// <summary>What the window's renderer reports of itself. Read on the main thread.</summary>
public interface IRendererInfo
{
    GraphicsInterface Interface { get; }

    /// <summary>Video memory in MB; 0 when the driver does not say.</summary>
    int VideoMemoryMb { get; }
}
