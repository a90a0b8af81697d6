namespace Veltrand.Engine.Rendering;

/// <summary>A cube map of six square faces of <see cref="Size"/> pixels that cameras render into on request.</summary>
public sealed class CubeRenderTexture : Texture
{
    public CubeRenderTexture(int size, int depthBits = 16)
    {
        Size = Math.Max(1, size);
        DepthBits = depthBits;
    }

    public int Size { get; }

    public int DepthBits { get; }

    public override int Width => Size;

    public override int Height => Size;

    /// <summary>Faces rendered so far, per face (bit order of <see cref="CubemapFaces"/>).</summary>
    public int[] FaceRenders { get; } = new int[6];

    internal void MarkRendered(int faceMask)
    {
        for (var f = 0; f < 6; f++)
        {
            if ((faceMask & (1 << f)) != 0)
            {
                FaceRenders[f]++;
            }
        }

        Version++;
    }
}
