namespace Veltrand.Engine.Rendering;

/// <summary>
/// A picture of <see cref="Texture.Width"/> by <see cref="Texture.Height"/> values of <typeparamref name="T"/> held
/// in memory, row by row (which row comes first is the picture's own); the renderer uploads it when first sampled
/// and after each <see cref="Apply"/>.
/// </summary>
public abstract class PixelTexture<T> : Texture
    where T : struct
{
    private readonly int _width;
    private readonly int _height;

    protected PixelTexture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        _width = width;
        _height = height;
        Data = new T[width * height];
    }

    public override int Width => _width;

    public override int Height => _height;

    public T this[int x, int y]
    {
        get => Data[(y * _width) + x];
        set => Data[(y * _width) + x] = value;
    }

    /// <summary>The values, row by row.</summary>
    protected T[] Data { get; }

    /// <summary>Tells the renderer the values changed.</summary>
    public void Apply() => Version++;
}
