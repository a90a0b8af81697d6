/*
 * Turns a sprite name into a picture in two steps: Draw splits the name and hands its last
 * segment, its tint or both to one motif method, and Png encodes the canvas that comes back. Each
 * motif creates its own canvas, so the motif also fixes the picture's size, and no state is kept
 * between calls. Within a motif the fills are layers, later ones blended over earlier ones, so
 * reordering them changes the picture. Corners given to SpriteCanvas.Polygon must be convex and
 * clockwise on screen; concave shapes are therefore built from several pieces.
 */
using System.Numerics;
using StbImageWriteSharp;

namespace Veltrand.Tools.Sprites;

/// <summary>
/// Draws one sprite from its name alone: the folder chooses the motif (a coin, a gem, a gear, a car, a face, a
/// landscape, a quality frame...), the name's stable hash its tint, so the same name always gives the same PNG.
/// </summary>
public static partial class StarterSprites
{
    /// <summary>The sprite <paramref name="name"/> as PNG bytes.</summary>
    public static byte[] Png(string name)
    {
        var canvas = Draw(name);
        using var stream = new MemoryStream();
        // The canvas already holds what the writer expects, rows from the top and four
        // unpremultiplied bytes per pixel, so no conversion is needed.
        new ImageWriter().WritePng(canvas.Pixels, canvas.Width, canvas.Height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>
    /// Picks the motif by the second path segment. An unknown folder is no error: it ends in Badge,
    /// so a mistyped folder shows up as a plain badge and not as an exception.
    /// </summary>
    public static SpriteCanvas Draw(string name)
    {
        var parts = name.Split('/');
        // "ui/currency/soft" gives folder "currency" and leaf "soft". A name of two segments, such
        // as "ui/shop", has no folder and falls to the default; in deeper names the segments
        // between folder and leaf affect only the tint.
        var folder = parts.Length > 2 ? parts[1] : string.Empty;
        var leaf = parts[^1];
        var tint = Tint(name);
        switch (folder)
        {
            case "currency":
                return Currency(leaf);
            case "quality":
                return Quality(leaf);
            case "cars" or "cards":
                return Car(tint, card: folder == "cards");
            case "events" or "tournaments":
                return Landscape(tint);
            case "racers" or "avatars":
                return Face(tint);
            case "parts":
                return Gear(tint);
            case "upgrades":
                return Arrow(tint);
            case "slots":
                return Slot(tint);
            case "tutorial":
                return Tutorial(leaf);
            case "results":
                return Results(tint, leaf);
            case "stars":
                return Star();
            case "pips":
                return Pip(leaf);
            case "garage":
                return Garage(leaf, tint);
            default:
                return Badge(tint, leaf);
        }
    }

    /// <summary>
    /// Takes 0xRRGGBB and scales each channel to 0..1: 0xd4a017 has red 212, which becomes about
    /// 0.83. Opacity is not part of the number but comes from alpha.
    /// </summary>
    private static Vector4 Rgb(int hex, float alpha = 1f) => new(((hex >> 16) & 255) / 255f, ((hex >> 8) & 255) / 255f, (hex & 255) / 255f, alpha);

    // A hue from the name's FNV-1a hash: stable across runs and machines.
    private static Vector4 Tint(string name)
    {
        // string.GetHashCode would not do here, as .NET seeds it anew for each process. Changing
        // either constant, or the order of xor and multiply, recolours the tinted sprites.
        var hash = 2166136261u;
        foreach (var c in name)
        {
            // The product is meant to overflow: uint arithmetic wraps modulo 2^32, which a checked
            // context would turn into an exception.
            hash = (hash ^ c) * 16777619u;
        }

        // Whole degrees divided into six sectors, so h stays below 6. A remainder of 90 gives h =
        // 1.5 and x = 0.5, hence sector 1 with (0.5, 1, 0), which the last line turns into (0.55,
        // 0.85, 0.25).
        var h = hash % 360 / 60f;
        var x = 1f - MathF.Abs((h % 2f) - 1f);
        var (r, g, b) = (int)h switch { 0 => (1f, x, 0f), 1 => (x, 1f, 0f), 2 => (0f, 1f, x), 3 => (0f, x, 1f), 4 => (x, 0f, 1f), _ => (1f, 0f, x) };
        // Keeps each channel within 0.25 to 0.85, which leaves room for motifs to shade the tint
        // both darker and lighter.
        return new Vector4(0.25f + (0.6f * r), 0.25f + (0.6f * g), 0.25f + (0.6f * b), 1f);
    }

    /// <summary>
    /// Scales the colour and keeps alpha. A factor above 1 lightens and may push a channel past 1;
    /// the canvas clamps only when it writes bytes.
    /// </summary>
    private static Vector4 Shade(Vector4 c, float f) => new(c.X * f, c.Y * f, c.Z * f, c.W);

    private static SpriteCanvas Currency(string leaf)
    {
        var s = new SpriteCanvas(128, 128);
        var centre = new Vector2(64, 64);
        switch (leaf)
        {
            case "hard":
                s.Fill(SpriteCanvas.Polygon(new(64, 8), new(116, 52), new(64, 120), new(12, 52)), Rgb(0x1abc9c));
                // The lighter upper facet covers the top of the full gem, down to its widest row
                // at y 52.
                s.Fill(SpriteCanvas.Polygon(new(64, 8), new(116, 52), new(64, 52), new(12, 52)), Rgb(0x48e0c0));
                break;
            case "fuel":
                s.Fill(SpriteCanvas.RoundedRect(22, 24, 84, 96, 14), Rgb(0xe74c3c));
                s.Fill(SpriteCanvas.RoundedRect(70, 6, 26, 26, 6), Rgb(0xc0392b));
                s.Fill(SpriteCanvas.RoundedRect(38, 48, 52, 10, 4), Rgb(0xffffff, 0.8f));
                break;
            default:
                s.Fill(SpriteCanvas.Circle(centre, 58), Rgb(0xd4a017));
                // Smaller than the disc below it by 12 pixels, which stay visible as the coin's
                // rim.
                s.Fill(SpriteCanvas.Circle(centre, 46), Rgb(0xf1c40f));
                s.Fill(SpriteCanvas.Ring(centre, 30, 20), Rgb(0xd4a017));
                break;
        }

        return s;
    }

    private static SpriteCanvas Quality(string leaf)
    {
        // "epic" is tested first, so it wins in a leaf that contains both words; a leaf with
        // neither gets grey.
        var color = leaf.Contains("epic", StringComparison.Ordinal) ? Rgb(0x8e44ad) : leaf.Contains("rare", StringComparison.Ordinal) ? Rgb(0x2980b9) : Rgb(0x7f8c8d);
        var s = new SpriteCanvas(256, 256);
        s.Fill(SpriteCanvas.RoundedRect(0, 0, 256, 256, 36), p => Vector4.Lerp(Shade(color, 1.15f), Shade(color, 0.55f), p.Y / 256f) with { W = 1f });
        s.Fill(SpriteCanvas.RoundedRect(10, 10, 236, 236, 28), Rgb(0xffffff, 0.12f));
        return s;
    }

    private static SpriteCanvas Car(Vector4 tint, bool card)
    {
        var s = new SpriteCanvas(card ? 256 : 512, 256);
        if (card)
        {
            s.Fill(SpriteCanvas.RoundedRect(4, 4, 248, 248, 24), Rgb(0x2c3e50));
        }

        var scale = card ? 0.5f : 1f;
        // Car coordinates are written for the 512 × 256 picture. A card halves them and moves them
        // down 70 pixels, so the wheel centre (130, 192) lands at (65, 166). Widths and radii are
        // lengths, so they take the scale but not the shift.
        Vector2 At(float x, float y) => new(x * scale, (y * scale) + (card ? 70f : 0f));
        s.Fill(SpriteCanvas.RoundedRect(At(40, 120).X, At(40, 120).Y, 432 * scale, 70 * scale, 24 * scale), tint);
        s.Fill(SpriteCanvas.Polygon(At(140, 120), At(200, 70), At(330, 70), At(390, 120)), Shade(tint, 0.85f));
        s.Fill(SpriteCanvas.Polygon(At(170, 116), At(210, 82), At(320, 82), At(356, 116)), Rgb(0xaed6f1, 0.9f));
        s.Fill(SpriteCanvas.Circle(At(130, 192), 38 * scale), Rgb(0x1b1b1b));
        s.Fill(SpriteCanvas.Circle(At(382, 192), 38 * scale), Rgb(0x1b1b1b));
        s.Fill(SpriteCanvas.Circle(At(130, 192), 16 * scale), Rgb(0xbdc3c7));
        s.Fill(SpriteCanvas.Circle(At(382, 192), 16 * scale), Rgb(0xbdc3c7));
        return s;
    }

    private static SpriteCanvas Landscape(Vector4 tint)
    {
        var s = new SpriteCanvas(512, 256);
        // The sky reaches its pale end at y 160, shortly above the road, which covers everything
        // from y 170 down.
        s.Fill(_ => true, p => Vector4.Lerp(Shade(tint, 1.1f), Rgb(0xfdebd0), p.Y / 160f) with { W = 1f });
        s.Fill(SpriteCanvas.Polygon(new(0, 170), new(150, 70), new(300, 170)), Shade(tint, 0.5f));
        s.Fill(SpriteCanvas.Polygon(new(200, 170), new(380, 50), new(512, 140), new(512, 170)), Shade(tint, 0.4f));
        s.Fill(p => p.Y >= 170, Rgb(0x3b3b3b));
        s.Fill(SpriteCanvas.Polygon(new(236, 256), new(248, 170), new(264, 170), new(276, 256)), Rgb(0xf1c40f));
        return s;
    }

    private static SpriteCanvas Face(Vector4 tint)
    {
        var s = new SpriteCanvas(128, 128);
        s.Fill(SpriteCanvas.Circle(new(64, 64), 62), Shade(tint, 0.7f));
        // The centre lies 22 pixels below the canvas, so only the top of this circle shows, from y
        // 92 down, as shoulders.
        s.Fill(SpriteCanvas.Circle(new(64, 150), 58), tint);
        s.Fill(SpriteCanvas.Circle(new(64, 52), 28), Rgb(0xf5cba7));
        return s;
    }

    private static SpriteCanvas Gear(Vector4 tint)
    {
        var s = new SpriteCanvas(128, 128);
        var centre = new Vector2(64, 64);
        s.Fill(
            p =>
            {
                var d = p - centre;
                var angle = MathF.Atan2(d.Y, d.X);
                // cos(8 · angle) peaks eight times per turn, giving eight teeth; the 0.3 threshold
                // makes each about 18 of its 45 degrees wide. The jump of Atan2 from π to -π
                // leaves no mark, since the cosine is equal on both sides.
                var radius = (MathF.Cos(angle * 8f) > 0.3f) ? 58f : 46f;
                return d.LengthSquared() <= radius * radius;
            },
            tint);
        s.Fill(SpriteCanvas.Circle(centre, 18), Rgb(0x1b1b1b, 0.85f));
        return s;
    }

    private static SpriteCanvas Arrow(Vector4 tint)
    {
        var s = new SpriteCanvas(128, 128);
        s.Fill(SpriteCanvas.RoundedRect(4, 4, 120, 120, 22), Shade(tint, 0.45f));
        s.Fill(SpriteCanvas.Polygon(new(64, 18), new(108, 66), new(20, 66)), tint);
        // Starts six pixels above the base of the arrowhead, so the two overlap without a gap.
        s.Fill(SpriteCanvas.RoundedRect(46, 60, 36, 50, 6), tint);
        return s;
    }

    private static SpriteCanvas Slot(Vector4 tint)
    {
        var s = new SpriteCanvas(128, 128);
        s.Fill(SpriteCanvas.Ring(new(64, 64), 60, 46), tint);
        s.Fill(SpriteCanvas.Circle(new(64, 64), 24), Shade(tint, 0.7f));
        return s;
    }

    // White, so that the template's colour tints it: a chevron pointing up, or the ring and dot of a touch.
    private static SpriteCanvas Tutorial(string leaf)
    {
        var s = new SpriteCanvas(128, 128);
        var white = Rgb(0xffffff);
        if (leaf == "arrow")
        {
            // The chevron is concave, so it is two quads that share the edge at x 64.
            s.Fill(SpriteCanvas.Polygon(new(64, 14), new(64, 58), new(32, 90), new(10, 68)), white);
            s.Fill(SpriteCanvas.Polygon(new(64, 14), new(118, 68), new(96, 90), new(64, 58)), white);
            return s;
        }

        s.Fill(SpriteCanvas.Ring(new(64, 64), 60, 50), Rgb(0xffffff, 0.6f));
        s.Fill(SpriteCanvas.Circle(new(64, 64), 30), white);
        return s;
    }

    // White, so that the template's colours light or dim it: a five-pointed star.
    private static SpriteCanvas Star()
    {
        var s = new SpriteCanvas(128, 128);
        // Corner i of ten, 36 degrees apart, from straight up and clockwise because y grows down:
        // At(0, 60) is (64, 8). Even corners are the tips, odd ones the notches between them.
        Vector2 At(int i, float radius) => new(64f + (radius * MathF.Cos((-MathF.PI / 2f) + (i * MathF.PI / 5f))), 68f + (radius * MathF.Sin((-MathF.PI / 2f) + (i * MathF.PI / 5f))));

        // The canvas fills convex shapes only: the inner pentagon, then one triangle per point.
        s.Fill(SpriteCanvas.Polygon(At(1, 25f), At(3, 25f), At(5, 25f), At(7, 25f), At(9, 25f)), Rgb(0xffffff));
        for (var i = 0; i < 10; i += 2)
        {
            // For i = 0 this asks for corner -1, which is the same point as corner 9.
            s.Fill(SpriteCanvas.Polygon(At(i - 1, 25f), At(i, 60f), At(i + 1, 25f)), Rgb(0xffffff));
        }

        return s;
    }

    // White marks the templates tint: a card standing up ("card"), else a round pip.
    private static SpriteCanvas Pip(string leaf)
    {
        var s = new SpriteCanvas(96, 128);
        if (leaf == "card")
        {
            s.Fill(SpriteCanvas.RoundedRect(8, 4, 80, 120, 12), Rgb(0xffffff));
            s.Fill(SpriteCanvas.RoundedRect(18, 14, 60, 100, 8), Rgb(0xffffff, 0.55f));
            return s;
        }

        s.Fill(SpriteCanvas.Circle(new(48, 64), 40), Rgb(0xffffff));
        return s;
    }

    // The garage's card backs, buttons and marks.
    private static SpriteCanvas Garage(string leaf, Vector4 tint)
    {
        switch (leaf)
        {
            case "card_normal" or "card_upgrade":
                var back = leaf == "card_normal" ? Rgb(0x34495e) : Rgb(0x1e8449);
                var card = new SpriteCanvas(256, 200);
                card.Fill(SpriteCanvas.RoundedRect(2, 2, 252, 196, 22), p => Vector4.Lerp(Shade(back, 1.25f), Shade(back, 0.8f), p.Y / 200f) with { W = 1f });
                return card;
            case "card_frame":
                var frame = new SpriteCanvas(256, 200);
                var rim = SpriteCanvas.RoundedRect(1, 1, 254, 198, 22);
                var inside = SpriteCanvas.RoundedRect(9, 9, 238, 182, 16);
                // Ring makes only circles, so the frame is one rounded rectangle minus another,
                // tested per sample. It is 8 pixels thick and its middle stays transparent.
                frame.Fill(p => rim(p) && !inside(p), Rgb(0xffffff));
                return frame;
            case "start_ready" or "start_short":
                var colour = leaf == "start_ready" ? Rgb(0x27ae60) : Rgb(0xc0392b);
                var button = new SpriteCanvas(256, 72);
                button.Fill(SpriteCanvas.RoundedRect(1, 1, 254, 70, 20), p => Vector4.Lerp(Shade(colour, 1.15f), Shade(colour, 0.85f), p.Y / 72f) with { W = 1f });
                return button;
            case "chosen":
                var mark = new SpriteCanvas(128, 128);
                mark.Fill(SpriteCanvas.Circle(new(64, 64), 60), Rgb(0x27ae60));
                mark.Fill(SpriteCanvas.Polygon(new(30, 64), new(42, 52), new(60, 70), new(54, 86)), Rgb(0xffffff));
                mark.Fill(SpriteCanvas.Polygon(new(54, 86), new(48, 74), new(88, 36), new(100, 48)), Rgb(0xffffff));
                return mark;
            case "get_car":
                return Car(tint, card: true);
            // Any other leaf gets the same green arrow, whatever its tint.
            default:
                return Arrow(Rgb(0x2ecc71));
        }
    }

    // Everything else: a rounded badge with a mark of its own.
    private static SpriteCanvas Badge(Vector4 tint, string leaf)
    {
        var s = new SpriteCanvas(128, 128);
        s.Fill(SpriteCanvas.RoundedRect(4, 4, 120, 120, 26), Shade(tint, 0.6f));
        if (leaf.Contains("no_ads", StringComparison.Ordinal))
        {
            s.Fill(SpriteCanvas.Ring(new(64, 64), 48, 36), Rgb(0xffffff));
            // The bar's ends stop inside the ring's band, about 45 pixels from the centre, so they
            // do not stick out.
            s.Fill(SpriteCanvas.Polygon(new(28, 36), new(36, 28), new(100, 92), new(92, 100)), Rgb(0xffffff));
        }
        else
        {
            s.Fill(SpriteCanvas.Circle(new(64, 64), 34), tint);
        }

        return s;
    }
}
