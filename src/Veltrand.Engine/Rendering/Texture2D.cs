namespace Veltrand.Engine.Rendering;

/// <summary>
/// A picture of <see cref="Texture.Width"/> by <see cref="Texture.Height"/> RGBA pixels held in memory (row by row
/// from the top), as a content image or a baked atlas is; the renderer uploads it when it is first sampled and after
/// a change.
/// </summary>
public sealed class Texture2D : PixelTexture<Color>
{
    public Texture2D(int width, int height)
        : base(width, height)
    {
    }

    public Color[] Pixels => Data;
}
