using System.Buffers.Binary;

namespace Veltrand.Engine.Rendering;

/// <summary>A PNG image of the content folder that the renderer loads from <see cref="Path"/> when first sampled.</summary>
public sealed class FileTexture : Texture
{
    private readonly int _width;
    private readonly int _height;

    private FileTexture(string path, int width, int height)
    {
        Path = path;
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
        _width = width;
        _height = height;
    }

    public string Path { get; }

    public override int Width => _width;

    public override int Height => _height;

    /// <summary>The PNG at <paramref name="path"/> with its size read from its header; null (and why) when it is missing or no PNG.</summary>
    public static FileTexture? Open(string path, out string problem)
    {
        problem = string.Empty;
        try
        {
            Span<byte> header = stackalloc byte[24];
            using (var file = File.OpenRead(path))
            {
                if (file.Read(header) < 24 || header[1] != (byte)'P' || header[2] != (byte)'N' || header[3] != (byte)'G')
                {
                    problem = $"{path}: not a PNG image";
                    return null;
                }
            }

            return new FileTexture(path, BinaryPrimitives.ReadInt32BigEndian(header[16..]), BinaryPrimitives.ReadInt32BigEndian(header[20..]));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{path}: {e.Message}";
            return null;
        }
    }
}
