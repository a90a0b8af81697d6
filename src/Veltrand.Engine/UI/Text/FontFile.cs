/*
 * Reads just enough of a TrueType file to measure text: global metrics plus the advance and box of
 * each character in FontGlyphSet. Load passes the file's bytes to Parse, which runs Read and
 * reports reads outside the data as a broken font. Read finds the tables by tag, gets a
 * character-to-glyph function from ReadCmap, and uses it to fill the dictionary that Glyph and Has
 * query later. The file's bytes are not needed once loading is done.
 */
using System.Buffers.Binary;

namespace Veltrand.Engine.UI.Text;

/// <summary>
/// The metrics of a TrueType font read from its file: vertical metrics, each baked character's advance and glyph
/// box, in font units. Layout measures with these, and the renderer bakes its atlas from the same file at the same
/// pixel size, so line breaks, link hits and glyph corners are the same with and without a window.
/// Immutable after loading; safe to share.
/// </summary>
public sealed class FontFile
{
    /// <summary>
    /// Keyed by code point, not glyph index. Read refuses a font without the fallback character, so
    /// the second lookup in Glyph finds an entry.
    /// </summary>
    private readonly Dictionary<int, GlyphMetrics> _glyphs;

    private FontFile(string name, int unitsPerEm, int ascent, int descent, int lineGap, Dictionary<int, GlyphMetrics> glyphs)
    {
        Name = name;
        UnitsPerEm = unitsPerEm;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        _glyphs = glyphs;
    }

    public string Name { get; }

    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline (font units, positive).</summary>
    public int Ascent { get; }

    /// <summary>Depth below the baseline (font units, negative).</summary>
    public int Descent { get; }

    public int LineGap { get; }

    /// <summary>Font units to pixels for a font baked at <paramref name="pixelSize"/> (ascent to descent spans the size).</summary>
    public float ScaleForPixelHeight(float pixelSize) => pixelSize / (Ascent - Descent);

    /// <summary>The metrics of <paramref name="codePoint"/>, or of <see cref="FontGlyphSet.Fallback"/> when the font or the baked set lacks it.</summary>
    public GlyphMetrics Glyph(int codePoint) =>
        _glyphs.TryGetValue(codePoint, out var glyph) ? glyph : _glyphs.GetValueOrDefault(FontGlyphSet.Fallback);

    /// <summary>True when <paramref name="codePoint"/> is baked and present in the font.</summary>
    public bool Has(int codePoint) => _glyphs.ContainsKey(codePoint);

    /// <exception cref="InvalidDataException">The file is no TrueType font this reader understands; the message names it.</exception>
    public static FontFile Load(string path) => Parse(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path), path);

    /// <exception cref="InvalidDataException">The bytes are no TrueType font this reader understands.</exception>
    public static FontFile Parse(string name, ReadOnlySpan<byte> data, string? source = null)
    {
        try
        {
            return Read(name, data);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            // The U16, I16 and U32 helpers slice the data before reading, so an offset past the
            // end throws and arrives here to be renamed.
            throw new InvalidDataException($"{source ?? name}: truncated or broken font file", e);
        }
    }

    private static FontFile Read(string name, ReadOnlySpan<byte> data)
    {
        var numTables = U16(data, 4);
        // -1 marks a table not yet found; the check after the loop depends on it.
        int head = -1, hhea = -1, maxp = -1, hmtx = -1, loca = -1, glyf = -1, cmap = -1;
        for (var i = 0; i < numTables; i++)
        {
            // The directory follows a 12-byte header in 16-byte records, with the tag at 0 and the
            // table's offset from the start of the file at 8.
            var record = 12 + (i * 16);
            var offset = (int)U32(data, record + 8);
            switch (System.Text.Encoding.ASCII.GetString(data.Slice(record, 4)))
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "maxp": maxp = offset; break;
                case "hmtx": hmtx = offset; break;
                case "loca": loca = offset; break;
                case "glyf": glyf = offset; break;
                case "cmap": cmap = offset; break;
            }
        }

        if (head < 0 || hhea < 0 || maxp < 0 || hmtx < 0 || loca < 0 || glyf < 0 || cmap < 0)
        {
            throw new InvalidDataException($"{name}: not a TrueType font with outlines (a table of head, hhea, maxp, hmtx, loca, glyf, cmap is missing)");
        }

        var unitsPerEm = U16(data, head + 18);
        // This flag tells whether loca holds 32-bit byte offsets or 16-bit halved ones.
        var longLoca = I16(data, head + 50) != 0;
        var ascent = I16(data, hhea + 4);
        var descent = I16(data, hhea + 6);
        var lineGap = I16(data, hhea + 8);
        var hMetrics = U16(data, hhea + 34);
        var glyphCount = U16(data, maxp + 4);
        var map = ReadCmap(data, cmap, name);

        var glyphs = new Dictionary<int, GlyphMetrics>();
        foreach (var codePoint in FontGlyphSet.CodePoints)
        {
            // Glyph 0 is the font's missing-character glyph, so a character mapped to it is left
            // out and Glyph answers with the fallback instead.
            if (!map(codePoint, out var index) || index >= glyphCount || (index == 0 && codePoint != 0))
            {
                continue;
            }

            // Only the first hMetrics glyphs have their own 4-byte entry; later ones share the
            // last advance. With hMetrics 3, glyph 10 reads entry 2, at hmtx + 8.
            var advance = U16(data, hmtx + (4 * Math.Min(index, hMetrics - 1)));
            // Short entries store half the offset, so a stored 150 means byte 300 of glyf.
            var start = longLoca ? (int)U32(data, loca + (4 * index)) : U16(data, loca + (2 * index)) * 2;
            // A glyph ends where the next one starts; loca has one entry more than there are
            // glyphs, so index + 1 also exists for the last glyph.
            var end = longLoca ? (int)U32(data, loca + (4 * (index + 1))) : U16(data, loca + (2 * (index + 1))) * 2;
            // Equal offsets mean a glyph without an outline, such as a space: it keeps its advance
            // and gets an empty box. Otherwise the box follows the 2-byte contour count, as xMin,
            // yMin, xMax, yMax.
            var box = end > start
                ? new GlyphBox(I16(data, glyf + start + 2), I16(data, glyf + start + 4), I16(data, glyf + start + 6), I16(data, glyf + start + 8))
                : default;
            glyphs[codePoint] = new GlyphMetrics(advance, box);
        }

        if (!glyphs.ContainsKey(FontGlyphSet.Fallback))
        {
            throw new InvalidDataException($"{name}: the font has no '{(char)FontGlyphSet.Fallback}' to draw missing characters with");
        }

        return new FontFile(name, unitsPerEm, ascent, descent, lineGap, glyphs);
    }

    /// <summary>
    /// A delegate of its own because the Func types cannot express an out parameter.
    /// </summary>
    private delegate bool CharMap(int codePoint, out int glyph);

    // Unicode subtables only: format 12 (full range) when present, else format 4 (the basic plane).
    private static CharMap ReadCmap(ReadOnlySpan<byte> data, int cmap, string name)
    {
        var count = U16(data, cmap + 2);
        int format4 = -1, format12 = -1;
        for (var i = 0; i < count; i++)
        {
            var platform = U16(data, cmap + 4 + (i * 8));
            var encoding = U16(data, cmap + 6 + (i * 8));
            // Subtable offsets count from the start of cmap, not of the file.
            var offset = cmap + (int)U32(data, cmap + 8 + (i * 8));
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 is the basic plane
            // and 10 the full range.
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
            {
                continue;
            }

            var format = U16(data, offset);
            if (format == 12 && format12 < 0)
            {
                format12 = offset;
            }
            else if (format == 4 && format4 < 0)
            {
                format4 = offset;
            }
        }

        if (format12 >= 0)
        {
            var groups = (int)U32(data, format12 + 12);
            var ranges = new (uint Start, uint End, uint Glyph)[groups];
            for (var g = 0; g < groups; g++)
            {
                var at = format12 + 16 + (g * 12);
                // Each group maps a run of consecutive characters, both ends included, to
                // consecutive glyphs.
                ranges[g] = (U32(data, at), U32(data, at + 4), U32(data, at + 8));
            }

            return (int codePoint, out int glyph) =>
            {
                foreach (var (start, end, first) in ranges)
                {
                    if (codePoint >= start && codePoint <= end)
                    {
                        // In a group starting at 0x20 with first glyph 3, 'A' (0x41) gives 3 +
                        // 0x41 - 0x20 = 36.
                        glyph = (int)(first + (uint)codePoint - start);
                        return true;
                    }
                }

                glyph = 0;
                return false;
            };
        }

        if (format4 < 0)
        {
            throw new InvalidDataException($"{name}: no Unicode character map (cmap format 4 or 12)");
        }

        // The header stores twice the segment count. Four parallel 16-bit arrays follow, with 2
        // padding bytes after the first, hence the + 2 in starts.
        var segments = U16(data, format4 + 6) / 2;
        var ends = format4 + 14;
        var starts = ends + (segments * 2) + 2;
        var deltas = starts + (segments * 2);
        var rangeOffsets = deltas + (segments * 2);
        // A lambda cannot capture a span, so the returned function works on its own copy of the
        // data.
        var table = data.ToArray();
        return (int codePoint, out int glyph) =>
        {
            glyph = 0;
            if (codePoint > 0xFFFF)
            {
                return false;
            }

            for (var s = 0; s < segments; s++)
            {
                // Segments are sorted by end, so the first one ending at or after the character is
                // the only one that can hold it; if it starts later, the character is unmapped.
                if (codePoint > U16(table, ends + (s * 2)))
                {
                    continue;
                }

                var start = U16(table, starts + (s * 2));
                if (codePoint < start)
                {
                    return false;
                }

                var delta = I16(table, deltas + (s * 2));
                var rangeOffset = U16(table, rangeOffsets + (s * 2));
                if (rangeOffset == 0)
                {
                    // The sum is taken modulo 65536. With delta -29, 'A' (65) gives glyph 36.
                    glyph = (codePoint + delta) & 0xFFFF;
                }
                else
                {
                    // A non-zero range offset counts bytes from its own position in the array,
                    // which is why that position is added back before stepping 2 bytes per
                    // character into the segment.
                    var at = rangeOffsets + (s * 2) + rangeOffset + ((codePoint - start) * 2);
                    var raw = U16(table, at);
                    // A raw 0 means no glyph and must stay 0; adding the delta would turn it into
                    // an unrelated glyph.
                    glyph = raw == 0 ? 0 : (raw + delta) & 0xFFFF;
                }

                return glyph != 0;
            }

            return false;
        };
    }

    /// <summary>
    /// TrueType numbers are big-endian whatever the machine, so all reads go through these three
    /// helpers.
    /// </summary>
    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));

    private static short I16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadInt16BigEndian(data.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}
