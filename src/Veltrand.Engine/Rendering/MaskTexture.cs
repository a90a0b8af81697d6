namespace Veltrand.Engine.Rendering;

/// <summary>
/// A picture of <see cref="Width"/> by <see cref="Height"/> 8-bit values held in memory, row by row from the bottom
/// (row 0 is texture coordinate y 0): a coverage mask a shader samples bilinear and clamped, reading the value in
/// red. Four times smaller than a colour picture of the same size; the renderer uploads it when first sampled and
/// after each <see cref="Apply"/>.
/// </summary>
public sealed class MaskTexture : Texture
{
    private readonly int _width;
    private readonly int _height;

    public MaskTexture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        _width = width;
        _height = height;
        Values = new byte[width * height];
    }

    public override int Width => _width;

    public override int Height => _height;

    public byte[] Values { get; }

    public byte this[int x, int y]
    {
        get => Values[(y * _width) + x];
        set => Values[(y * _width) + x] = value;
    }

    /// <summary>Tells the renderer the values changed.</summary>
    public void Apply() => Version++;
}
