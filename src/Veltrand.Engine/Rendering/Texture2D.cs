namespace Veltrand.Engine.Rendering;

/// <summary>
/// A picture of <see cref="Width"/> by <see cref="Height"/> RGBA pixels held in memory (row by row from the top),
/// as a content image or a baked atlas is; the renderer uploads it when it is first sampled and after a change.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly int _width;
    private readonly int _height;

    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        _width = width;
        _height = height;
        Pixels = new Color[width * height];
    }

    public override int Width => _width;

    public override int Height => _height;

    public Color[] Pixels { get; }

    public Color this[int x, int y]
    {
        get => Pixels[(y * _width) + x];
        set => Pixels[(y * _width) + x] = value;
    }

    /// <summary>Tells the renderer the pixels changed.</summary>
    public void Apply() => Version++;
}
