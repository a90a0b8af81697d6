namespace Veltrand.Engine.Rendering;

/// <summary>
/// A picture of <see cref="Texture.Width"/> by <see cref="Texture.Height"/> 8-bit values held in memory, row by row
/// from the bottom (row 0 is texture coordinate y 0): a coverage mask a shader samples bilinear and clamped, reading
/// the value in red. Four times smaller than a colour picture of the same size; the renderer uploads it when first
/// sampled and after each <see cref="PixelTexture{T}.Apply"/>.
/// </summary>
public sealed class MaskTexture : PixelTexture<byte>
{
    public MaskTexture(int width, int height)
        : base(width, height)
    {
    }

    public byte[] Values => Data;
}
