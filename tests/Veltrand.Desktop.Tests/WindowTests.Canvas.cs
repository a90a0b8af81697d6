namespace Veltrand.Desktop.Tests;

/// <summary>
/// Where the interface canvas lands in a window: its scaler matches 2400 units to the window's width, so the canvas
/// is as tall as the window's shape makes it (1350 units at 1280 × 720, 1080 at 2400 × 1080) and an element
/// anchored to an edge moves with it. Points are canvas units from an anchor of the canvas, y up.
/// </summary>
public partial class WindowTests
{
    internal static readonly (double X, double Y) Centre = (0.5, 0.5);

    internal static readonly (double X, double Y) Bottom = (0.5, 0);

    internal static readonly (double X, double Y) BottomRight = (1, 0);

    internal static readonly (double X, double Y) TopLeft = (0, 1);

    /// <summary>The window pixel of the canvas point (<paramref name="x"/>, <paramref name="y"/>) from <paramref name="anchor"/>.</summary>
    internal static (int X, int Y) CanvasPixel(int width, int height, (double X, double Y) anchor, double x, double y)
    {
        var scale = width / 2400.0;
        return ((int)((anchor.X * width) + (x * scale)), (int)(((1 - anchor.Y) * height) - (y * scale)));
    }

    /// <summary>The window pixels of a canvas rectangle (centre and size in canvas units): left, top, right, bottom.</summary>
    internal static (int X0, int Y0, int X1, int Y1) CanvasRect(PngImage image, (double X, double Y) anchor, int cx, int cy, int width, int height)
    {
        var (x0, y0) = CanvasPixel(image.Width, image.Height, anchor, cx - (width / 2.0), cy + (height / 2.0));
        var (x1, y1) = CanvasPixel(image.Width, image.Height, anchor, cx + (width / 2.0), cy - (height / 2.0));
        return (x0, y0, x1, y1);
    }

    internal static (byte R, byte G, byte B, byte A) CanvasColour(PngImage image, (double X, double Y) anchor, int x, int y)
    {
        var (px, py) = CanvasPixel(image.Width, image.Height, anchor, x, y);
        return image[px, py];
    }

    internal static int CountPixels(PngImage image, (int X0, int Y0, int X1, int Y1) rect, Func<(byte R, byte G, byte B, byte A), bool> match) =>
        CountPixels(image, rect.X0, rect.Y0, rect.X1, rect.Y1, match);

    /// <summary>
    /// Each label shows more than <paramref name="least"/> text pixels in its area; with a Russian picture too, it does
    /// there as well and reads differently exactly when it is translated.
    /// </summary>
    private static void AssertLabels(PngImage english, PngImage? russian, int least, IEnumerable<(string Name, (double X, double Y) Anchor, int X, int Y, int Width, int Height, bool Translated)> labels)
    {
        foreach (var (name, anchor, x, y, width, height, translated) in labels)
        {
            var inEnglish = TextPixels(english, anchor, x, y, width, height);
            Assert.True(inEnglish.Count > least, $"only {inEnglish.Count} text pixels in the English {name}");
            if (russian != null)
            {
                var inRussian = TextPixels(russian, anchor, x, y, width, height);
                Assert.True(inRussian.Count > least, $"only {inRussian.Count} text pixels in the Russian {name}");
                Assert.True(translated == !inEnglish.SetEquals(inRussian), translated ? $"the {name} reads the same in both languages" : $"the {name} reads differently in Russian");
            }
        }
    }

    // Pixels far from the rectangle's most common colour (its background), as window positions; centre and size in
    // canvas units from the canvas's centre.
    private static HashSet<(int, int)> TextPixels(PngImage image, int cx, int cy, int width, int height) =>
        TextPixels(image, Centre, cx, cy, width, height);

    private static HashSet<(int, int)> TextPixels(PngImage image, (double X, double Y) anchor, int cx, int cy, int width, int height)
    {
        var (x0, y0, x1, y1) = CanvasRect(image, anchor, cx, cy, width, height);
        var colours = new Dictionary<(byte R, byte G, byte B, byte A), int>();
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                colours[image[x, y]] = colours.GetValueOrDefault(image[x, y]) + 1;
            }
        }

        var back = colours.MaxBy(c => c.Value).Key;
        var found = new HashSet<(int, int)>();
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = image[x, y];
                if (Math.Abs(p.R - back.R) + Math.Abs(p.G - back.G) + Math.Abs(p.B - back.B) > 200)
                {
                    found.Add((x, y));
                }
            }
        }

        return found;
    }
}
