namespace Veltrand.Engine.UI.Text;

/// <summary>
/// The characters every font is baked with: printable ASCII, Latin-1, Cyrillic and a few typographic marks.
/// The layout and the renderer share it, so a character the layout measures is one the renderer can draw.
/// </summary>
public static class FontGlyphSet
{
    /// <summary>Drawn in place of a character outside the set.</summary>
    public const int Fallback = '?';

    /// <summary>The baked code points, ascending.</summary>
    public static IReadOnlyList<int> CodePoints { get; } =
    [
        .. Enumerable.Range(0x20, 0x7F - 0x20),
        .. Enumerable.Range(0xA0, 0x100 - 0xA0),
        .. Enumerable.Range(0x400, 0x500 - 0x400),
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20BD,
    ];
}
