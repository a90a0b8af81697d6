using System.Numerics;

namespace Veltrand.Tools.Sprites;

/// <summary>
/// An RGBA picture drawn from shapes: each pixel is the cover of 4 × 4 samples, blended over what is there, so edges
/// are smooth and every run gives the same bytes. Rows run top to bottom, y grows downwards.
/// </summary>
public sealed class SpriteCanvas
{
    private const int Samples = 4;

    public SpriteCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Red, green, blue, alpha per pixel, unpremultiplied.</summary>
    public byte[] Pixels { get; }

    /// <summary>Fills where <paramref name="inside"/> holds (canvas units: pixels, y down), in one colour.</summary>
    public void Fill(Func<Vector2, bool> inside, Vector4 color) => Fill(inside, _ => color);

    /// <summary>Fills where <paramref name="inside"/> holds, the colour read per pixel centre (gradients).</summary>
    public void Fill(Func<Vector2, bool> inside, Func<Vector2, Vector4> color)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var hits = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        if (inside(new Vector2(x + ((sx + 0.5f) / Samples), y + ((sy + 0.5f) / Samples))))
                        {
                            hits++;
                        }
                    }
                }

                if (hits > 0)
                {
                    var c = color(new Vector2(x + 0.5f, y + 0.5f));
                    Blend(x, y, c with { W = c.W * hits / (Samples * Samples) });
                }
            }
        }
    }

    public static Func<Vector2, bool> Circle(Vector2 centre, float radius) => p => Vector2.DistanceSquared(p, centre) <= radius * radius;

    public static Func<Vector2, bool> Ring(Vector2 centre, float outer, float inner) =>
        p => Vector2.DistanceSquared(p, centre) is var d && d <= outer * outer && d >= inner * inner;

    public static Func<Vector2, bool> RoundedRect(float x, float y, float w, float h, float r) => p =>
    {
        var qx = MathF.Max(MathF.Abs(p.X - (x + (w / 2))) - ((w / 2) - r), 0f);
        var qy = MathF.Max(MathF.Abs(p.Y - (y + (h / 2))) - ((h / 2) - r), 0f);
        return (qx * qx) + (qy * qy) <= r * r;
    };

    /// <summary>Inside a convex polygon given clockwise on screen (y down).</summary>
    public static Func<Vector2, bool> Polygon(params Vector2[] corners) => p =>
    {
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            if (((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X)) < 0f)
            {
                return false;
            }
        }

        return true;
    };

    private void Blend(int x, int y, Vector4 c)
    {
        var i = ((y * Width) + x) * 4;
        var dst = new Vector4(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]) / 255f;
        var a = c.W + (dst.W * (1f - c.W));
        Vector3 rgb = a <= 0f ? Vector3.Zero : ((new Vector3(c.X, c.Y, c.Z) * c.W) + (new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - c.W))) / a;
        Pixels[i] = ToByte(rgb.X);
        Pixels[i + 1] = ToByte(rgb.Y);
        Pixels[i + 2] = ToByte(rgb.Z);
        Pixels[i + 3] = ToByte(a);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
