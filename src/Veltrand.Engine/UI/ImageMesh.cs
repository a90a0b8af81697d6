/*
 * Turns one image rectangle into painter calls, cutting the texture coordinates to match each
 * piece. Sliced emits up to nine rectangles from a 3 by 3 grid of cuts. Filled emits one trimmed
 * rectangle for the straight methods and passes the others to Radial, which builds a fan of
 * triangles in a unit square and maps it onto the rectangle with ToRect. No state is kept between
 * calls.
 */
using System.Numerics;
using Veltrand.Engine.Rendering;

namespace Veltrand.Engine.UI;

/// <summary>The quads of sliced and filled images.</summary>
internal static class ImageMesh
{
    public static void Sliced(UiPainter painter, UiRect rect, Color color, UiTexture texture, Vector4 border, Vector2 spriteSize)
    {
        // Without a sprite size the border can't be turned into texture fractions, so the whole
        // texture is stretched instead.
        if (spriteSize.X <= 0 || spriteSize.Y <= 0)
        {
            painter.Rect(rect, color, texture, new UiRect(0, 0, 1, 1));
            return;
        }

        // Borders shrink together when the rectangle is smaller than both of them.
        var sx = MathF.Min(1f, rect.Width / MathF.Max(1e-3f, border.X + border.Z));
        var sy = MathF.Min(1f, rect.Height / MathF.Max(1e-3f, border.Y + border.W));
        // Positions use the shrunken borders, texture cuts the full ones, so a squeezed corner
        // still shows its whole artwork. With width 30 and side borders of 20 each, sx is 0.75:
        // both sides get 15 and the middle column, now empty, is skipped below.
        Span<float> xs = [rect.X, rect.X + (border.X * sx), rect.XMax - (border.Z * sx), rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + (border.Y * sy), rect.YMax - (border.W * sy), rect.YMax];
        Span<float> us = [0f, border.X / spriteSize.X, 1f - (border.Z / spriteSize.X), 1f];
        Span<float> vs = [0f, border.Y / spriteSize.Y, 1f - (border.W / spriteSize.Y), 1f];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j])
                {
                    continue;
                }

                painter.Rect(
                    new UiRect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]),
                    color,
                    texture,
                    new UiRect(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]));
            }
        }
    }

    public static void Filled(UiPainter painter, UiRect rect, Color color, UiTexture texture, FillMethod method, int origin, float amount, bool clockwise)
    {
        if (amount <= 0f)
        {
            return;
        }

        switch (method)
        {
            case FillMethod.Horizontal:
                var w = rect.Width * amount;
                var fromRight = origin == 1;
                var x = fromRight ? rect.XMax - w : rect.X;
                // The texture window is trimmed along with the rectangle, so the sprite is
                // uncovered rather than squashed: 0.25 from the right draws the last quarter with
                // u from 0.75 to 1.
                var u = fromRight ? 1f - amount : 0f;
                painter.Rect(new UiRect(x, rect.Y, w, rect.Height), color, texture, new UiRect(u, 0f, amount, 1f));
                break;
            case FillMethod.Vertical:
                var h = rect.Height * amount;
                var fromTop = origin == 1;
                var y = fromTop ? rect.YMax - h : rect.Y;
                var v = fromTop ? 1f - amount : 0f;
                painter.Rect(new UiRect(rect.X, y, rect.Width, h), color, texture, new UiRect(0f, v, 1f, amount));
                break;
            default:
                Radial(painter, rect, color, texture, origin, amount, clockwise);
                break;
        }
    }

    // A fan about the centre: the sweep's boundary points on the rectangle, corners included.
    private static void Radial(UiPainter painter, UiRect rect, Color color, UiTexture texture, int origin, float amount, bool clockwise)
    {
        if (amount >= 1f)
        {
            painter.Rect(rect, color, texture, new UiRect(0, 0, 1, 1));
            return;
        }

        // Only the low two bits of the origin count: 0 starts at the bottom, 1 at the right, 2 at
        // the top, 3 at the left.
        var start = (origin & 3) switch
        {
            1 => 0f,
            2 => MathF.PI * 0.5f,
            3 => MathF.PI,
            _ => MathF.PI * 1.5f,
        };
        // Angles grow counter-clockwise with y up, hence the negative sweep for clockwise.
        var sweep = amount * MathF.Tau * (clockwise ? -1f : 1f);
        const int Steps = 32;
        var centre = new Vector2(0.5f, 0.5f);
        var previous = OnSquare(start);
        for (var i = 1; i <= Steps; i++)
        {
            var next = OnSquare(start + (sweep * i / Steps));
            // The unit-square points serve twice: mapped through ToRect as corners, and unchanged
            // as texture coordinates.
            painter.Triangle(ToRect(rect, centre), ToRect(rect, previous), ToRect(rect, next), centre, previous, next, color, texture);
            previous = next;
        }
    }

    // The point of the unit square (0..1) that a ray from its centre at angle a meets.
    private static Vector2 OnSquare(float a)
    {
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // Scales the direction until its larger component is 0.5, which lands on an edge. At 45
        // degrees d is about (0.707, 0.707), t is 0.707 and the result is the corner (1, 1).
        var t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + (d * t);
    }

    private static Vector2 ToRect(UiRect rect, Vector2 unit) => new(rect.X + (unit.X * rect.Width), rect.Y + (unit.Y * rect.Height));
}
