using System.Buffers.Binary;
using System.Numerics;
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.UI;

/// <summary>
/// The sprites of a folder ("ui/currency/soft" is "ui/currency/soft.png"): their pixel sizes, read from the PNG
/// header once, for slicing and aspect ratios without a window. Main thread only.
/// </summary>
public sealed class SpriteLibrary
{
    private readonly Dictionary<string, Vector2> _sizes = new(StringComparer.Ordinal);

    /// <param name="folder">Where the sprites are; null for the game's content folder "sprites".</param>
    public SpriteLibrary(string? folder = null)
    {
        Folder = folder ?? Path.Combine(DataFolders.FindContentFolder(AppContext.BaseDirectory) ?? AppContext.BaseDirectory, "sprites");
    }

    public string Folder { get; }

    /// <summary>The file of a sprite name, or null when the name could leave the folder.</summary>
    public string? PathOf(string name) => SceneLibrary.IsValidName(name) ? Path.Combine(Folder, name + ".png") : null;

    /// <summary>Width and height in pixels; zero when the sprite is missing or unreadable (logged once).</summary>
    public Vector2 Size(string name)
    {
        if (_sizes.TryGetValue(name, out var size))
        {
            return size;
        }

        size = Vector2.Zero;
        var path = PathOf(name);
        try
        {
            if (path != null && File.Exists(path))
            {
                Span<byte> header = stackalloc byte[24];
                using var file = File.OpenRead(path);
                if (file.Read(header) == 24 && header[12] == 'I' && header[13] == 'H' && header[14] == 'D' && header[15] == 'R')
                {
                    size = new Vector2(BinaryPrimitives.ReadInt32BigEndian(header[16..]), BinaryPrimitives.ReadInt32BigEndian(header[20..]));
                }
            }
        }
        catch (IOException e)
        {
            Log.Warning($"[ui] Sprite '{name}' cannot be read: {e.Message}");
        }

        if (size == Vector2.Zero)
        {
            Log.Warning($"[ui] No sprite '{name}' in {Folder}");
        }

        _sizes[name] = size;
        return size;
    }
}
