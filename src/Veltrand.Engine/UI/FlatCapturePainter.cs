namespace Veltrand.Engine.UI;

/// <summary>
/// What a capture shows without a GPU (the headless renderer's): each quad's bounding box, inside its clip, filled
/// with its colour over a transparent picture in drawing order; textures, glyph shapes and shaders are not drawn.
/// Enough to see where a capture's elements landed and in which colours.
/// </summary>
public static class FlatCapturePainter
{
    /// <summary>The capture's pixels as <see cref="UiCapture.Pixels"/> lays them out.</summary>
    public static byte[] Paint(UiCapture capture)
    {
        ArgumentNullException.ThrowIfNull(capture);
        var (width, height) = (capture.Width, capture.Height);
        var rgba = new float[width * height * 4];
        var list = capture.DrawList;
        foreach (ref readonly var q in list.Quads)
        {
            var x0 = MathF.Min(MathF.Min(q.P0.X, q.P1.X), MathF.Min(q.P2.X, q.P3.X));
            var x1 = MathF.Max(MathF.Max(q.P0.X, q.P1.X), MathF.Max(q.P2.X, q.P3.X));
            var y0 = MathF.Min(MathF.Min(q.P0.Y, q.P1.Y), MathF.Min(q.P2.Y, q.P3.Y));
            var y1 = MathF.Max(MathF.Max(q.P0.Y, q.P1.Y), MathF.Max(q.P2.Y, q.P3.Y));
            if (q.Clip >= 0 && q.Clip < list.Clips.Count)
            {
                var clip = list.Clips[q.Clip];
                (x0, x1, y0, y1) = (MathF.Max(x0, clip.X), MathF.Min(x1, clip.XMax), MathF.Max(y0, clip.Y), MathF.Min(y1, clip.YMax));
            }

            // Pixels whose centres are inside; interface y is up, rows go down.
            var left = Math.Max(0, (int)MathF.Ceiling(x0 - 0.5f));
            var right = Math.Min(width, (int)MathF.Ceiling(x1 - 0.5f));
            var bottom = Math.Max(0, (int)MathF.Ceiling(y0 - 0.5f));
            var top = Math.Min(height, (int)MathF.Ceiling(y1 - 0.5f));
            var c = q.Color;
            for (var y = bottom; y < top; y++)
            {
                var row = (height - 1 - y) * width;
                for (var x = left; x < right; x++)
                {
                    var i = (row + x) * 4;
                    var keep = 1f - c.A;
                    var a = c.A + (rgba[i + 3] * keep);
                    if (a > 0f)
                    {
                        rgba[i] = ((c.R * c.A) + (rgba[i] * rgba[i + 3] * keep)) / a;
                        rgba[i + 1] = ((c.G * c.A) + (rgba[i + 1] * rgba[i + 3] * keep)) / a;
                        rgba[i + 2] = ((c.B * c.A) + (rgba[i + 2] * rgba[i + 3] * keep)) / a;
                    }

                    rgba[i + 3] = a;
                }
            }
        }

        var bytes = new byte[rgba.Length];
        for (var i = 0; i < rgba.Length; i++)
        {
            bytes[i] = (byte)Math.Clamp((int)MathF.Round(rgba[i] * 255f), 0, 255);
        }

        return bytes;
    }
}
