namespace Veltrand.Engine.Rendering;

/// <summary>
/// A picture a shader samples: a named content image, a render target, or a cube map. The renderer owns the GPU
/// side and gives it back once <see cref="IsReleased"/>; the object itself is plain data. Main thread only.
/// </summary>
public abstract class Texture
{
    public string Name { get; set; } = string.Empty;

    public abstract int Width { get; }

    public abstract int Height { get; }

    /// <summary>True once released: the renderer frees its GPU copy and draws nothing from it.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Counts the changes of the picture, so the renderer uploads again only when it changed.</summary>
    public int Version { get; protected set; }

    public void Release() => IsReleased = true;
}
