/*
 * Turns a string into positioned glyphs in three passes over one shared glyph list. Build clears
 * the lists, then Parse strips tags and adds one glyph per character, BreakLines gives each glyph
 * a line number, and Place measures the lines and writes cells and corners. The order is fixed:
 * BreakLines needs the pixel sizes set by Parse, and Place needs the line numbers. Measuring is
 * done in whole pixels, y down, and only the results are divided by the scale. The Matches
 * overloads let a caller skip a rebuild, and LinkAt reads the finished cells.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Veltrand.Engine.Rendering;

namespace Veltrand.Engine.UI.Text;

/// <summary>
/// A text laid out in a rectangle with a font's own metrics at whole pixel sizes (font size × canvas scale), so the
/// result is the same headless and in a window: greedy word wrap at spaces (a word longer than a line breaks
/// where it must), '\n' breaks, alignment and overflow, and rich text: &lt;color=#rrggbb&gt;, &lt;size=N&gt; (canvas
/// units, or N%), &lt;link=id&gt; and their closing tags; &lt;b&gt;, &lt;i&gt; and &lt;u&gt; are accepted and ignored; any other
/// '&lt;' is text. Glyph positions are whole pixels from the rectangle's top-left corner. Reused lists: laying out
/// again allocates only for new link ids or growth.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextGlyph> _glyphs = [];
    private readonly List<TextLine> _lines = [];
    private readonly List<TextLink> _links = [];
    /// <summary>
    /// Values to return to at a closing tag: an opening tag pushes the outer colour here, or the
    /// outer size on the list below. Only Parse and TryTag use them.
    /// </summary>
    private readonly List<Color> _colors = [];
    private readonly List<float> _sizes = [];

    public IReadOnlyList<TextLine> Lines => _lines;

    public IReadOnlyList<TextLink> Links => _links;

    public int GlyphCount => _glyphs.Count;

    /// <summary>The glyphs, writable so that a text effect can move their corners.</summary>
    public Span<TextGlyph> Glyphs => CollectionsMarshal.AsSpan(_glyphs);

    /// <summary>Width of the longest line and height of all lines, in canvas units.</summary>
    public Vector2 PreferredSize { get; private set; }

    /// <summary>Canvas units to pixels the layout was made for.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The font the layout measured with.</summary>
    public FontFile? Font { get; private set; }

    /// <summary>The version of the text laid out (its element's <c>Version</c>); −1 for text given directly.</summary>
    internal int TextVersion { get; private set; } = -1;

    internal TextSettings Settings { get; private set; }

    internal UiRect Rect { get; private set; }

    internal string? Text { get; private set; }

    /// <summary>
    /// Compares the text by reference, so an equal string in another instance counts as changed.
    /// After a build from a span, Text is null and no string matches.
    /// </summary>
    internal bool Matches(string text, FontFile font, in TextSettings settings, UiRect rect, float scale) =>
        ReferenceEquals(text, Text) && ReferenceEquals(font, Font) && settings == Settings && rect == Rect && scale == Scale;

    /// <summary>
    /// The test for 0 or more keeps −1, which marks text given directly, from matching another −1.
    /// </summary>
    internal bool Matches(int textVersion, FontFile font, in TextSettings settings, UiRect rect, float scale) =>
        textVersion >= 0 && textVersion == TextVersion && ReferenceEquals(font, Font) && settings == Settings && rect == Rect && scale == Scale;

    /// <summary>Lays <paramref name="text"/> out in <paramref name="rect"/> (own units) for a canvas scale of <paramref name="scale"/>.</summary>
    public void Build(string text, FontFile font, in TextSettings settings, UiRect rect, float scale)
    {
        Build(text.AsSpan(), -1, font, settings, rect, scale);
        // Must follow the inner Build, which sets Text to null.
        Text = text;
    }

    /// <summary>Lays the characters out; a text element passes its version so that unchanged text is not laid out again.</summary>
    internal void Build(ReadOnlySpan<char> text, int textVersion, FontFile font, in TextSettings settings, UiRect rect, float scale)
    {
        TextVersion = textVersion;
        Text = null;
        Font = font;
        Settings = settings;
        Rect = rect;
        // Zero, negative and NaN scales all become 1, since Place divides by the scale.
        Scale = scale = scale > 0 ? scale : 1f;
        _glyphs.Clear();
        _lines.Clear();
        _links.Clear();
        Parse(text, font, settings, scale);
        // The width goes in as pixels because the advances it is compared with are whole pixels.
        BreakLines(font, settings, rect.Width * scale);
        Place(font, settings, rect, scale);
    }

    /// <summary>The link under a point in own units, or null.</summary>
    public string? LinkAt(Vector2 local)
    {
        for (var i = 0; i < _glyphs.Count; i++)
        {
            var g = _glyphs[i];
            // A space dropped at a line break keeps a zero cell, which would contain the point (0,
            // 0), so the test on Line shuts it out. Hidden lines have had their Link cleared by
            // Place.
            if (g.Link >= 0 && g.Line >= 0 && g.Cell.Contains(local))
            {
                return _links[g.Link].Id;
            }
        }

        return null;
    }

    private void Parse(ReadOnlySpan<char> text, FontFile font, in TextSettings settings, float scale)
    {
        // Tags left open by the previous text may have left entries here.
        _colors.Clear();
        _sizes.Clear();
        var color = settings.Color;
        var size = settings.FontSize;
        var link = -1;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // TryTag changes colour, size and link only when it returns true. Otherwise the '<'
            // falls through and becomes an ordinary glyph.
            if (settings.RichText && c == '<' && TryTag(text, i, settings, ref color, ref size, ref link, out var end))
            {
                // Rests on the '>'; the loop's own increment then moves past it.
                i = end;
                continue;
            }

            int codePoint = c;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codePoint = char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }

            // Dropped without a glyph, so "\r\n" gives one break, made by the '\n'.
            if (c == '\r')
            {
                continue;
            }

            // Rounds halves to even, so size 15 at scale 1.5 is 22.5 and gives 22. The lower bound
            // keeps tiny text at 1 pixel instead of 0.
            var pixelSize = Math.Max(1, (int)MathF.Round(size * scale));
            _glyphs.Add(new TextGlyph
            {
                CodePoint = codePoint,
                CharIndex = i,
                Link = link,
                PixelSize = pixelSize,
                Color = color,
                Visible = codePoint != '\n' && codePoint != ' ' && codePoint != '\t',
                Line = -1,
            });
        }

        // A link still open at the end of the text runs to the last glyph.
        if (link >= 0)
        {
            CloseLink(link);
        }
    }

    private bool TryTag(ReadOnlySpan<char> text, int at, in TextSettings settings, ref Color color, ref float size, ref int link, out int end)
    {
        end = text[(at + 1)..].IndexOf('>');
        if (end < 0)
        {
            return false;
        }

        // IndexOf counted from the character after '<', so this makes it an index into the whole
        // text. For "<b>" at 4 it found 1, end becomes 6 and the tag is the one character at 5.
        end += at + 1;
        var tag = text.Slice(at + 1, end - at - 1);
        var closing = tag.Length > 0 && tag[0] == '/';
        var name = closing ? tag[1..] : tag;
        // Splits at the first '=' only, so a link id may itself contain '='.
        var eq = name.IndexOf('=');
        var value = eq >= 0 ? Unquote(name[(eq + 1)..]) : default;
        name = eq >= 0 ? name[..eq] : name;
        switch (name)
        {
            // Closing forms arrive here too, as the slash is already cut off. With a value, as in
            // "<b=1>", the tag is kept as text.
            case "b" or "i" or "u":
                return eq < 0;
            // Tested before the opening form. With nothing on the stack, a stray closing tag falls
            // back to the colour of the settings.
            case "color" when closing:
                color = _colors.Count > 0 ? Pop(_colors) : settings.Color;
                return true;
            case "color" when Color.TryParseHex(value.ToString(), out var parsed):
                _colors.Add(color);
                color = parsed;
                return true;
            case "size" when closing:
                size = _sizes.Count > 0 ? Pop(_sizes) : settings.FontSize;
                return true;
            // A percentage applies to the size in force, so nested ones multiply: from 20, 150%
            // gives 30, and 50% inside that gives 15.
            case "size" when TrySize(value, size, out var newSize):
                _sizes.Add(size);
                size = newSize;
                return true;
            case "link" when closing:
                if (link >= 0)
                {
                    CloseLink(link);
                    link = -1;
                }

                return true;
            case "link" when eq >= 0:
                // Links do not nest: a new one ends the one before, and its closing tag leaves no
                // link in force.
                if (link >= 0)
                {
                    CloseLink(link);
                }

                link = _links.Count;
                // The last glyph starts one before the first, which is an empty span, until
                // CloseLink sets it. The index was taken before the add, so it points at this
                // entry.
                _links.Add(new TextLink(value.ToString(), _glyphs.Count, _glyphs.Count - 1));
                return true;
            default:
                return false;
        }
    }

    private void CloseLink(int link) => _links[link] = _links[link] with { LastGlyph = _glyphs.Count - 1 };

    private static bool TrySize(ReadOnlySpan<char> value, float current, out float size)
    {
        var percent = value.Length > 0 && value[^1] == '%';
        var number = percent ? value[..^1] : value;
        // The invariant culture makes "1.5" read the same on every machine. Zero, negative and
        // unreadable numbers fail, and the tag then stays as text.
        if (float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) && parsed > 0)
        {
            size = percent ? current * parsed / 100f : parsed;
            return true;
        }

        size = current;
        return false;
    }

    /// <summary>
    /// Strips one pair of matching quotes; a lone or mismatched quote stays part of the value.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0] ? value[1..^1] : value;

    /// <summary>
    /// The list must not be empty; callers check the count first.
    /// </summary>
    private static T Pop<T>(List<T> stack)
    {
        var last = stack[^1];
        stack.RemoveAt(stack.Count - 1);
        return last;
    }

    /// <summary>
    /// Shared by BreakLines and Place so that both measure a line alike. A '\n' takes no width.
    /// </summary>
    private static int Advance(FontFile font, in TextGlyph g) =>
        g.CodePoint == '\n' ? 0 : font.Glyph(g.CodePoint).AdvancePixels(font.ScaleForPixelHeight(g.PixelSize));

    // Marks each glyph's line; a space at which a line breaks belongs to no line (Line stays -1).
    private void BreakLines(FontFile font, in TextSettings settings, float maxWidth)
    {
        var glyphs = Glyphs;
        var line = 0;
        var start = 0;
        // Pen is the current line's width so far in pixels, and lastSpace the latest space on that
        // line, or −1.
        var pen = 0;
        var lastSpace = -1;
        for (var i = 0; i < glyphs.Length; i++)
        {
            ref var g = ref glyphs[i];
            if (g.CodePoint == '\n')
            {
                // The '\n' belongs to the line it ends, so a blank line still has a glyph to take
                // its height from.
                g.Line = line++;
                start = i + 1;
                pen = 0;
                lastSpace = -1;
                continue;
            }

            var advance = Advance(font, g);
            // Requiring a glyph before this one puts at least one on every line, however narrow
            // the rectangle. A space never causes a break and may hang past the edge.
            if (settings.Wrap && pen + advance > maxWidth && i > start && g.CodePoint != ' ')
            {
                // With advances of 10 and a width of 45, "ab cd" overflows at 'd' (40 + 10). The
                // space at 2 is dropped, 'c' moves to the next line, pen becomes 10 and 'd'
                // follows it. Without a usable space, the word is cut before this glyph.
                if (lastSpace > start)
                {
                    glyphs[lastSpace].Line = -1;
                    start = lastSpace + 1;
                }
                else
                {
                    start = i;
                }

                line++;
                pen = 0;
                // Glyphs after the space were already counted on the old line, so they are
                // renumbered and measured again.
                for (var j = start; j < i; j++)
                {
                    glyphs[j].Line = line;
                    pen += Advance(font, glyphs[j]);
                }

                lastSpace = -1;
            }

            g.Line = line;
            pen += advance;
            if (g.CodePoint == ' ')
            {
                lastSpace = i;
            }
        }
    }

    private void Place(FontFile font, in TextSettings settings, UiRect rect, float scale)
    {
        var glyphs = Glyphs;
        var baseSize = Math.Max(1, (int)MathF.Round(settings.FontSize * scale));
        var spacing = settings.LineSpacing > 0 ? settings.LineSpacing : 1f;

        // First pass: each line's extent in pixels (width, height, baseline).
        var lineCount = glyphs.Length == 0 ? 0 : 1;
        for (var i = 0; i < glyphs.Length; i++)
        {
            // Line numbers run from 0 without gaps, so the highest plus one is the count. Empty
            // text gives no lines.
            lineCount = Math.Max(lineCount, glyphs[i].Line + 1);
        }

        var top = 0;
        var widest = 0;
        // Up to 256 lines, the work arrays stay on the stack and cost no allocation.
        Span<int> tops = lineCount <= 256 ? stackalloc int[lineCount] : new int[lineCount];
        Span<int> ascents = lineCount <= 256 ? stackalloc int[lineCount] : new int[lineCount];
        Span<int> widths = lineCount <= 256 ? stackalloc int[lineCount] : new int[lineCount];
        Span<int> heights = lineCount <= 256 ? stackalloc int[lineCount] : new int[lineCount];
        var index = 0;
        for (var line = 0; line < lineCount; line++)
        {
            var ascent = 0;
            var height = 0;
            var width = 0;
            var first = -1;
            var count = 0;
            // The index carries on from line to line, so the pass visits each glyph once. This
            // relies on line numbers never falling along the list, apart from the −1 of dropped
            // spaces.
            for (var i = index; i < glyphs.Length && (glyphs[i].Line == line || glyphs[i].Line < 0); i++, index++)
            {
                if (glyphs[i].Line < 0)
                {
                    continue;
                }

                first = first < 0 ? i : first;
                count++;
                var s = font.ScaleForPixelHeight(glyphs[i].PixelSize);
                // The tallest ascent sets one baseline for mixed sizes.
                ascent = Math.Max(ascent, (int)(font.Ascent * s));
                // Descent is subtracted, so it is expected to be negative. With ascent 800,
                // descent −200, no gap, s = 1/64 and spacing 1, 15.625 rounds up to 16.
                height = Math.Max(height, (int)MathF.Ceiling((font.Ascent - font.Descent + font.LineGap) * s * spacing));
                width += Advance(font, glyphs[i]);
            }

            if (count == 0)
            {
                var s = font.ScaleForPixelHeight(baseSize);
                ascent = (int)(font.Ascent * s);
                height = (int)MathF.Ceiling((font.Ascent - font.Descent + font.LineGap) * s * spacing);
            }

            tops[line] = top;
            ascents[line] = ascent;
            widths[line] = width;
            heights[line] = height;
            // Top stays 0 until the second loop, because vertical alignment needs the height of
            // all lines.
            _lines.Add(new TextLine(Math.Max(first, 0), count, 0f, height / scale, width / scale));
            top += height;
            widest = Math.Max(widest, width);
        }

        PreferredSize = new Vector2(widest / scale, top / scale);
        var rectW = rect.Width * scale;
        var rectH = rect.Height * scale;
        var vertical = settings.VerticalAlignment switch
        {
            TextVerticalAlignment.Middle => 0.5f,
            TextVerticalAlignment.Bottom => 1f,
            _ => 0f,
        };
        // Negative when the text is taller than the rectangle: 140 pixels in 100, set to Middle,
        // gives −20 and overflows equally at both ends.
        var yOffset = (int)MathF.Round((rectH - top) * vertical);
        var horizontal = settings.Alignment switch
        {
            TextAlignment.Center => 0.5f,
            TextAlignment.Right => 1f,
            _ => 0f,
        };

        for (var line = 0; line < lineCount; line++)
        {
            var lineTop = tops[line] + yOffset;
            // The half pixel absorbs fractional heights from scaling: a line ending at 100 is kept
            // in 99.6 but hidden in 99.4.
            var hidden = settings.Overflow == TextOverflow.Truncate && lineTop + heights[line] > rectH + 0.5f;
            _lines[line] = _lines[line] with { Top = rect.YMax - (lineTop / scale) };
            var pen = (int)MathF.Round((rectW - widths[line]) * horizontal);
            var baseline = lineTop + ascents[line];
            for (var i = _lines[line].FirstGlyph; i < glyphs.Length; i++)
            {
                ref var g = ref glyphs[i];
                if (g.Line != line)
                {
                    // A higher line number ends this line, while a dropped space (−1) is only
                    // stepped over.
                    if (g.Line > line)
                    {
                        break;
                    }

                    continue;
                }

                var metrics = font.Glyph(g.CodePoint);
                var s = font.ScaleForPixelHeight(g.PixelSize);
                var advance = Advance(font, g);
                var (x0, y0, x1, y1) = metrics.PixelBox(s);
                // The cell spans the advance and the full line height, not the ink, so a link can
                // also be hit between and above its letters.
                g.Cell = Local(rect, scale, pen, lineTop, pen + advance, lineTop + heights[line]);
                g.BottomLeft = ToLocal(rect, scale, pen + x0, baseline + y1);
                g.TopLeft = ToLocal(rect, scale, pen + x0, baseline + y0);
                g.TopRight = ToLocal(rect, scale, pen + x1, baseline + y0);
                g.BottomRight = ToLocal(rect, scale, pen + x1, baseline + y1);
                // Glyphs with an empty outline box have x1 equal to x0 and so turn invisible here.
                g.Visible &= !hidden && x1 > x0;
                if (hidden)
                {
                    g.Link = -1;
                }

                pen += advance;
            }
        }
    }

    /// <summary>
    /// Flips y and undoes the scale: with YMax 110 and scale 2, 40 pixels down is 110 − 20 = 90.
    /// </summary>
    private static Vector2 ToLocal(UiRect rect, float scale, float x, float yDown) => new(rect.X + (x / scale), rect.YMax - (yDown / scale));

    /// <summary>
    /// The lower edge has the larger y down but the smaller y up, so y1Down goes into the minimum
    /// corner.
    /// </summary>
    private static UiRect Local(UiRect rect, float scale, float x0, float y0Down, float x1, float y1Down) =>
        UiRect.FromMinMax(ToLocal(rect, scale, x0, y1Down), ToLocal(rect, scale, x1, y0Down));
}
