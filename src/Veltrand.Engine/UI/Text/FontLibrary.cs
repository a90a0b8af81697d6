using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.UI.Text;

/// <summary>
/// The fonts of a folder ("NAME.ttf"), read once on first use. An unknown or broken font falls back to
/// <see cref="DefaultFont"/> with one warning. Main thread only.
/// </summary>
public sealed class FontLibrary
{
    /// <summary>The font used when an element names none.</summary>
    public const string DefaultFont = "DejaVuSans";

    private readonly Dictionary<string, FontFile?> _fonts = new(StringComparer.Ordinal);

    /// <param name="folder">Where the fonts are; null for the game's content folder "fonts".</param>
    public FontLibrary(string? folder = null)
    {
        Folder = folder ?? Path.Combine(DataFolders.FindContentFolder(AppContext.BaseDirectory) ?? AppContext.BaseDirectory, "fonts");
    }

    public string Folder { get; }

    /// <summary>The font named <paramref name="name"/> (empty: the default one).</summary>
    /// <exception cref="InvalidDataException">Neither the font nor the default font can be read.</exception>
    public FontFile Get(string name)
    {
        if (name.Length > 0 && TryLoad(name) is { } font)
        {
            return font;
        }

        return TryLoad(DefaultFont) ?? throw new InvalidDataException($"The default font '{DefaultFont}' is missing from {Folder}");
    }

    private FontFile? TryLoad(string name)
    {
        if (_fonts.TryGetValue(name, out var cached))
        {
            return cached;
        }

        FontFile? font = null;
        var path = Path.Combine(Folder, name + ".ttf");
        if (!SceneLibrary.IsValidName(name) || !File.Exists(path))
        {
            Log.Warning($"[ui] No font '{name}' in {Folder}; using '{DefaultFont}'");
        }
        else
        {
            try
            {
                font = FontFile.Load(path);
            }
            catch (Exception e) when (e is InvalidDataException or IOException)
            {
                Log.Warning($"[ui] Font '{path}' cannot be read ({e.Message}); using '{DefaultFont}'");
            }
        }

        _fonts[name] = font;
        return font;
    }
}
