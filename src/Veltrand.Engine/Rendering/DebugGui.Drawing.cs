/*
 * Turns the controls' rectangles and strings into quads in the draw list, in call order. Fill
 * tints its colour itself, while Quad and DrawText expect one already passed through Tint. Each
 * quad carries the clip of the current group, so a group must be open. Text layouts are kept
 * between passes and matched to texts by drawing order, which relies on Run resetting the slot
 * counter.
 */
using System.Numerics;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Text;

namespace Veltrand.Engine.Rendering;

/// <summary>Quads and text into the draw list: window pixels (y down) in, the toolkit's screen pixels (y up) out.</summary>
public sealed partial class DebugGui
{
    private readonly List<TextLayout> _texts = [];
    /// <summary>
    /// Index of the next layout in _texts; it counts the non-empty, visible texts drawn so far in
    /// this pass.
    /// </summary>
    private int _textSlot;

    private Color Tint(Color c)
    {
        var t = Color;
        // Disabled controls keep their colour but get half the alpha.
        var alpha = Enabled ? 1f : 0.5f;
        return new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A * alpha);
    }

    private void Fill(UiRect rect, Color color)
    {
        if (color.A > 0f)
        {
            Quad(rect, Tint(color), UiTexture.Solid);
        }
    }

    private void Quad(UiRect window, Color color, UiTexture texture)
    {
        if (color.A <= 0f || window.Width <= 0f || window.Height <= 0f)
        {
            return;
        }

        // Flips the y axis: in a window 720 high, a rectangle from y 10 to 30 gets its bottom edge
        // at 690.
        var y = ScreenSize.Y - window.YMax;
        DrawList.Add(new UiQuad
        {
            P0 = new Vector2(window.X, y),
            P1 = new Vector2(window.X, y + window.Height),
            P2 = new Vector2(window.XMax, y + window.Height),
            P3 = new Vector2(window.XMax, y),
            Uv0 = new Vector2(0f, 0f),
            Uv1 = new Vector2(0f, 1f),
            Uv2 = new Vector2(1f, 1f),
            Uv3 = new Vector2(1f, 0f),
            Color = color,
            Texture = texture,
            Clip = Current.ClipId,
        });
    }

    // Laid out again only when the text, font, style or place changed: a steady panel measures nothing.
    private void DrawText(UiRect window, string text, DebugGuiStyle style, Color color)
    {
        if (text.Length == 0 || color.A <= 0f)
        {
            return;
        }

        var p = style.Padding;
        var inner = new UiRect(
            MathF.Round(window.X + p.Left),
            MathF.Round(ScreenSize.Y - window.YMax + p.Bottom),
            MathF.Max(0f, window.Width - p.Horizontal),
            MathF.Max(0f, window.Height - p.Vertical));
        // Taken only after the early return, so a text that appears or vanishes shifts the slots
        // of those after it, and their layouts are rebuilt where they no longer match.
        var slot = _textSlot++;
        if (slot == _texts.Count)
        {
            _texts.Add(new TextLayout());
        }

        var layout = _texts[slot];
        var font = Fonts.Get(style.Font);
        // Laid out in white because the real colour goes on each quad below; a change of tint or
        // hover then needs no new layout.
        var settings = new TextSettings(style.FontSize, Color.White, style.Alignment, style.VerticalAlignment, false, TextOverflow.Overflow, false, 1f);
        if (!layout.Matches(text, font, settings, inner, 1f))
        {
            layout.Build(text, font, settings, inner, 1f);
        }

        var fontId = DrawList.IdOf(font.Name);
        // Bold draws the same glyphs a second time, one pixel to the right.
        var passes = style.Bold ? 2 : 1;
        for (var pass = 0; pass < passes; pass++)
        {
            var shift = new Vector2(pass, 0f);
            var glyphs = layout.Glyphs;
            for (var i = 0; i < glyphs.Length; i++)
            {
                ref readonly var g = ref glyphs[i];
                if (!g.Visible)
                {
                    continue;
                }

                DrawList.Add(new UiQuad
                {
                    P0 = g.BottomLeft + shift,
                    P1 = g.TopLeft + shift,
                    P2 = g.TopRight + shift,
                    P3 = g.BottomRight + shift,
                    Uv0 = new Vector2(0f, 0f),
                    Uv1 = new Vector2(0f, 1f),
                    Uv2 = new Vector2(1f, 1f),
                    Uv3 = new Vector2(1f, 0f),
                    Color = color,
                    Texture = new UiTexture(UiTextureKind.Glyph, fontId, g.PixelSize, g.CodePoint),
                    Clip = Current.ClipId,
                });
            }
        }
    }
}
