/*
 * Draws the pictures for names in the "results" folder, which Draw passes here with the tint
 * hashed from the whole name. The leaf picks the picture and the canvas size, and each later Fill
 * paints over the earlier ones, so their order is the layering.
 */
using System.Numerics;

namespace Veltrand.Tools.Sprites;

public static partial class StarterSprites
{
    // The results screen's figure of a car category (a standing driver in the category's tint), its outcome marks
    // and the advert's play badge.
    private static SpriteCanvas Results(Vector4 tint, string leaf)
    {
        // Only the prefix is tested, so leaves such as "figure_a" and "figure_b" share this shape
        // and differ just by the tint their full names hash to.
        if (leaf.StartsWith("figure", StringComparison.Ordinal))
        {
            var figure = new SpriteCanvas(256, 512);
            figure.Fill(SpriteCanvas.Circle(new(128, 70), 46), Rgb(0xf5cba7));
            figure.Fill(SpriteCanvas.Polygon(new(128, 18), new(182, 60), new(176, 96), new(80, 96), new(74, 60)), Shade(tint, 0.45f));
            figure.Fill(SpriteCanvas.RoundedRect(60, 124, 136, 210, 40), tint);
            figure.Fill(SpriteCanvas.RoundedRect(22, 140, 40, 170, 18), Shade(tint, 0.8f));
            figure.Fill(SpriteCanvas.RoundedRect(194, 140, 40, 170, 18), Shade(tint, 0.8f));
            figure.Fill(SpriteCanvas.RoundedRect(70, 320, 50, 180, 18), Rgb(0x2c3e50));
            figure.Fill(SpriteCanvas.RoundedRect(136, 320, 50, 180, 18), Rgb(0x2c3e50));
            return figure;
        }

        var s = new SpriteCanvas(128, 128);
        var white = Rgb(0xffffff);
        switch (leaf)
        {
            case "complete":
                s.Fill(SpriteCanvas.Circle(new(64, 64), 60), Rgb(0x27ae60));
                // Polygon accepts convex shapes only, so the bent tick is two quads meeting at x
                // 56, a pixel boundary, which leaves no half-covered seam.
                s.Fill(SpriteCanvas.Polygon(new(26, 66), new(38, 54), new(56, 72), new(56, 96)), white);
                s.Fill(SpriteCanvas.Polygon(new(56, 72), new(92, 34), new(104, 46), new(56, 96)), white);
                break;
            case "fail":
                s.Fill(SpriteCanvas.Circle(new(64, 64), 60), Rgb(0xc0392b));
                s.Fill(SpriteCanvas.Polygon(new(34, 44), new(44, 34), new(94, 84), new(84, 94)), white);
                s.Fill(SpriteCanvas.Polygon(new(84, 34), new(94, 44), new(44, 94), new(34, 84)), white);
                break;
            default:
                s.Fill(SpriteCanvas.RoundedRect(4, 16, 120, 96, 22), Shade(tint, 0.6f));
                s.Fill(SpriteCanvas.Polygon(new(48, 38), new(92, 64), new(48, 90)), white);
                break;
        }

        return s;
    }
}
