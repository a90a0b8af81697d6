/*
 * Tests text layout on two levels. Most tests call TextLayout.Build with a font, settings, a
 * rectangle and a scale, then inspect the glyphs, lines and links it produced. The last ones put a
 * TextElement on a UiStage and run frames, which adds the mapping to screen points, the draw list
 * and the check for unchanged characters. Glyph positions are in the element's local space with y
 * upwards.
 */
using System.Numerics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Text;

namespace Veltrand.Engine.Tests.UI;

public class TextLayoutTests
{
    private static readonly FontFile Font = new FontLibrary().Get("DejaVuSans");

    /// <summary>
    /// Fixes size 20, white, left and top alignment, so that a test names just the option it is
    /// about.
    /// </summary>
    private static TextSettings Settings(bool wrap = true, bool rich = true, TextOverflow overflow = TextOverflow.Overflow) =>
        new(20, Color.White, TextAlignment.Left, TextVerticalAlignment.Top, wrap, overflow, rich, 1f);

    [Fact]
    public void TheFixtureFontReadsItsMetricsAndGlyphBoxes()
    {
        Assert.Equal(2048, Font.UnitsPerEm);
        Assert.True(Font.Ascent > 0 && Font.Descent < 0);
        Assert.True(Font.Has('Ж') && Font.Has('é'));
        var w = Font.Glyph('W');
        Assert.True(w.Advance > Font.Glyph('i').Advance);
        Assert.True(Font.Glyph(' ').Box.IsEmpty);
        // A code point the font has no glyph for gets the question mark's glyph instead of
        // failing.
        Assert.Equal(Font.Glyph('?'), Font.Glyph(0x4E2D));
    }

    /// <summary>
    /// The space at which a line breaks belongs to neither line, while a newline stays at the end
    /// of the line it closes. A word wider than the rectangle is split between characters.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 95f, new[] { "aaa bbb", "ccc" })]
    [InlineData("aaa bbb ccc", 500f, new[] { "aaa bbb ccc" })]
    [InlineData("abcdefghijklmnop", 60f, new[] { "abcdef", "ghijklm", "nop" })]
    [InlineData("one\ntwo", 500f, new[] { "one\n", "two" })]
    [InlineData("привет мир", 80f, new[] { "привет", "мир" })]
    public void LinesBreakAtSpacesWithinTheWidthOrInsideAWordThatDoesNotFit(string text, float width, string[] lines)
    {
        var layout = new TextLayout();
        layout.Build(text, Font, Settings(), new UiRect(0, 0, width, 200), 1f);

        Assert.Equal(lines, Lines(layout, text));
    }

    [Fact]
    public void WithoutWrappingALineRunsPastTheRectangle()
    {
        var layout = new TextLayout();
        layout.Build("aaa bbb ccc", Font, Settings(wrap: false), new UiRect(0, 0, 10, 200), 1f);

        Assert.Single(layout.Lines);
        Assert.True(layout.PreferredSize.X > 10);
    }

    [Fact]
    public void GlyphCornersAreTheBakedBitmapBoxOnWholePixelsFromTheTopLeft()
    {
        var layout = new TextLayout();
        layout.Build("Hi", Font, Settings(), new UiRect(0, 0, 300, 100), 2f);

        // Size 20 at scale 2 is baked at 40 pixels. Corners are worked out in whole bitmap pixels
        // and then halved back to units. The baseline lies the truncated ascent below the
        // rectangle's top at 100, and bitmap y runs downwards, hence the subtraction.
        var s = Font.ScaleForPixelHeight(40);
        var (x0, y0, x1, y1) = Font.Glyph('H').PixelBox(s);
        var ascent = (int)(Font.Ascent * s);
        var h = layout.Glyphs[0];
        Assert.Equal(40, h.PixelSize);
        Assert.Equal(new Vector2(x0 / 2f, 100 - ((ascent + y0) / 2f)), h.TopLeft);
        Assert.Equal(new Vector2(x1 / 2f, 100 - ((ascent + y1) / 2f)), h.BottomRight);
        var i = layout.Glyphs[1];
        var advance = Font.Glyph('H').AdvancePixels(s);
        // The second glyph starts at the first one's advance in pixels plus its own left bearing.
        Assert.Equal((advance + Font.Glyph('i').PixelBox(s).X0) / 2f, i.TopLeft.X);
        Assert.Equal(0, i.Line);
    }

    [Fact]
    public void RichTextColoursSizesAndLinksItsSpansAndALinkIsFoundUnderAPoint()
    {
        var layout = new TextLayout();
        const string Text = "Read <color=#ff0000>the</color> <size=40>big</size> <link=\"https://example.org/terms\">terms</link>.";
        layout.Build(Text, Font, Settings(), new UiRect(0, 0, 1000, 200), 1f);

        var glyphs = layout.Glyphs.ToArray();
        Assert.Equal("Read the big terms.", new string(glyphs.Select(g => (char)g.CodePoint).ToArray()));
        // Tags produce no glyphs, so indices count the visible text: "the" starts at 5, "big" at 9
        // and "terms" fills 13 to 17. The glyphs at 9 and 13 also show that colour and size return
        // to the settings after a closing tag.
        Assert.Equal(new Color(1, 0, 0), glyphs[5].Color);
        Assert.Equal(Color.White, glyphs[9].Color);
        Assert.Equal(40, glyphs[9].PixelSize);
        Assert.Equal(20, glyphs[13].PixelSize);
        var link = Assert.Single(layout.Links);
        Assert.Equal(("https://example.org/terms", 13, 17), (link.Id, link.FirstGlyph, link.LastGlyph));
        Assert.Equal("https://example.org/terms", layout.LinkAt(glyphs[15].Cell.Center));
        Assert.Null(layout.LinkAt(glyphs[2].Cell.Center));
    }

    [Fact]
    public void RichTextOffShowsTheTagsAsText()
    {
        var layout = new TextLayout();
        layout.Build("<b>x</b>", Font, Settings(rich: false), new UiRect(0, 0, 1000, 200), 1f);

        // The eight characters are the three of the opening tag, the x and the four of the closing
        // tag.
        Assert.Equal(8, layout.GlyphCount);
    }

    [Fact]
    public void TruncationHidesTheLinesBelowTheRectangle()
    {
        var layout = new TextLayout();
        layout.Build("one\ntwo\nthree", Font, Settings(overflow: TextOverflow.Truncate), new UiRect(0, 0, 500, 50), 1f);

        // Truncated lines keep their glyphs in the layout and are marked as not visible, so code
        // that draws them has to check Visible.
        var visible = layout.Glyphs.ToArray().Where(g => g.Visible).Select(g => g.Line).Distinct();
        Assert.Equal([0, 1], visible);
    }

    [Fact]
    public void AnInterfaceTextElementFindsItsLinkUnderAScreenPoint()
    {
        using var stage = new UiStage(2400, 1080);
        var rect = UiStage.Element(stage.Root, "terms", new Vector2(1000, 100));
        var text = rect.SceneObject.AddComponent<TextElement>();
        text.FontSize = 40;
        text.Text = "<link=https://example.org>Terms</link> apply";
        stage.Frame();

        var glyph = text.Layout.Glyphs[2];
        // Cells are in local space while FindLinkAt takes screen pixels, so the centre goes
        // through LocalToScreen first. Glyph 2 lies in "Terms"; glyph 7 lies in "apply", outside
        // the link.
        var point = Vector2.Transform(glyph.Cell.Center, rect.LocalToScreen);
        Assert.Equal("https://example.org", text.FindLinkAt(point));
        Assert.Null(text.FindLinkAt(Vector2.Transform(text.Layout.Glyphs[7].Cell.Center, rect.LocalToScreen)));
        // "Terms" and "apply" have ten letters between them; the space has an empty box and is not
        // counted on.
        Assert.True(stage.Ui.DrawList.Count >= 10);
        Assert.All(stage.Ui.DrawList.Quads.ToArray(), q => Assert.Equal(UiTextureKind.Glyph, q.Texture.Kind));
    }

    [Fact]
    public void CharactersShowWithoutAStringAndTheSameCharactersAgainAreNotLaidOutAgain()
    {
        using var stage = new UiStage(2400, 1080);
        var text = UiStage.Element(stage.Root, "speed", new Vector2(400, 100)).SceneObject.AddComponent<TextElement>();
        text.SetCharacters("120");
        stage.Frame();
        // Version tells whether the text was laid out anew: it stays the same when equal
        // characters are set again and rises by one when they differ. The comparison is by
        // content, not by reference.
        var version = text.Version;
        var glyphs = text.Layout.Glyphs.ToArray();

        text.SetCharacters("120".AsSpan());
        stage.Frame();
        Assert.Equal((version, "120"), (text.Version, text.Text));
        Assert.Equal(glyphs, text.Layout.Glyphs.ToArray());

        text.SetCharacters("95");
        stage.Frame();
        Assert.Equal((version + 1, 2, "95"), (text.Version, text.Layout.GlyphCount, text.Text));

        // A string set afterwards wins, as always.
        text.Text = "0";
        stage.Frame();
        Assert.Equal(("0", 1), (text.Characters.ToString(), text.Layout.GlyphCount));
    }

    private static string[] Lines(TextLayout layout, string text)
    {
        var glyphs = layout.Glyphs.ToArray();
        // Glyphs with a negative line belong to no line and are skipped. CharIndex leads back to
        // the source text, so the result shows the characters as written.
        return [.. glyphs.Where(g => g.Line >= 0).GroupBy(g => g.Line).OrderBy(g => g.Key).Select(g => new string(g.Select(x => text[x.CharIndex]).ToArray()))];
    }
}
