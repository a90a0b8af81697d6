namespace Veltrand.Engine.Rendering;

/// <summary>
/// A 2-D picture the renderer draws into (a mirror's reflection, a full-screen pass's target): 8-bit RGBA, no depth,
/// no mipmaps, sampled bilinear and clamped. Its size may change, which counts as a new picture.
/// <see cref="AntiAliasing"/> samples smooth each pixel (1 for none). <see cref="Texture.Release"/> gives the GPU
/// copy back; a released one is drawn into no more.
/// </summary>
public sealed class RenderTexture : Texture
{
    private int _width;
    private int _height;

    public RenderTexture(int width, int height)
        : this(width, height, 1)
    {
    }

    /// <summary>A picture of <paramref name="width"/> by <paramref name="height"/> pixels, <paramref name="antiAliasing"/> samples each (1, 2, 4 or 8).</summary>
    public RenderTexture(int width, int height, int antiAliasing)
    {
        if (antiAliasing is not (1 or 2 or 4 or 8))
        {
            throw new ArgumentOutOfRangeException(nameof(antiAliasing), antiAliasing, "samples per pixel are 1, 2, 4 or 8");
        }

        AntiAliasing = antiAliasing;
        Resize(width, height);
    }

    public override int Width => _width;

    public override int Height => _height;

    /// <summary>Samples per pixel: 1, 2, 4 or 8.</summary>
    public int AntiAliasing { get; }

    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width != _width || height != _height)
        {
            (_width, _height) = (width, height);
            Version++;
        }
    }
}
