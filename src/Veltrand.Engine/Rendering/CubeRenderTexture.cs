using System.Numerics;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// A cube map of six square faces of <see cref="Size"/> pixels that cameras render into on request. With
/// <see cref="ReadBack"/> the renderer hands each rendered face back in <see cref="FacePixels"/> instead of keeping
/// it on the GPU (a bake reads them).
/// </summary>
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

    /// <summary>The renderer copies rendered faces into <see cref="FacePixels"/>.</summary>
    public bool ReadBack { get; init; }

    /// <summary>
    /// Per face (bit order), the last read-back picture: <see cref="Size"/> × <see cref="Size"/> RGBA bytes, top row
    /// first, seen along the face's <see cref="FaceFrame"/>; alpha 0 where nothing was drawn. Null until one arrives.
    /// </summary>
    public byte[]?[] FacePixels { get; } = new byte[]?[6];

    /// <summary>
    /// How read-back face <paramref name="face"/> (bit order) looks, in the game's frame: along <c>Forward</c>, with
    /// <c>Up</c> towards its top row and <c>Right</c> towards its last column.
    /// </summary>
    public static (Vector3 Forward, Vector3 Up, Vector3 Right) FaceFrame(int face) => face switch
    {
        0 => (Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ),
        1 => (-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
        2 => (Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitX),
        3 => (-Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
        4 => (Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        5 => (-Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX),
        _ => throw new ArgumentOutOfRangeException(nameof(face), face, "a cube has faces 0 to 5"),
    };

    /// <summary>The renderer's copy of face <paramref name="face"/> (see <see cref="FacePixels"/>).</summary>
    public void StoreFace(int face, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)face, 5u, nameof(face));
        if (rgba.Length != Size * Size * 4)
        {
            throw new ArgumentException($"a face of {Size} × {Size} pixels has {Size * Size * 4} bytes, not {rgba.Length}", nameof(rgba));
        }

        var pixels = FacePixels[face] ??= new byte[rgba.Length];
        rgba.CopyTo(pixels);
    }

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
