using System.Numerics;
using Veltrand.Engine.Rendering;

namespace Veltrand.Experimental.ReflectionBaker;

/// <summary>The pictures of a bake: a probe's six read-back faces folded into one square image, and a group's atlas of them.</summary>
public static class ReflectionAtlasImage
{
    /// <summary>
    /// The <paramref name="resolution"/>-pixel square image (RGBA, top row first, opaque) of the directions around
    /// the probe whose faces <paramref name="cube"/> holds, by <see cref="OctahedralMap"/>; where the faces show
    /// nothing, the sky of <paramref name="sky"/> (or <paramref name="background"/> without one) in that direction.
    /// </summary>
    public static byte[] Probe(CubeRenderTexture cube, int resolution, SkyboxMaterial? sky, Color background)
    {
        var image = new byte[resolution * resolution * 4];
        for (var y = 0; y < resolution; y++)
        {
            for (var x = 0; x < resolution; x++)
            {
                var direction = OctahedralMap.Decode(new Vector2((x + 0.5f) / resolution, (y + 0.5f) / resolution));
                var drawn = Sample(cube, direction);
                var behind = sky is null ? background : Sky(sky, direction);
                // The faces are cleared to transparent black, so a sampled colour is already weighted by its alpha.
                var color = new Color((behind.R * (1f - drawn.A)) + drawn.R, (behind.G * (1f - drawn.A)) + drawn.G, (behind.B * (1f - drawn.A)) + drawn.B);
                var (r, g, b, _) = color.ToBytes();
                var at = ((y * resolution) + x) * 4;
                (image[at], image[at + 1], image[at + 2], image[at + 3]) = (r, g, b, 255);
            }
        }

        return image;
    }

    /// <summary>The atlas of <paramref name="layout"/> with probe i's image (of the layout's resolution) in cell i; empty cells black.</summary>
    public static byte[] Atlas(ReflectionAtlasLayout layout, IReadOnlyList<byte[]> probes)
    {
        if (probes.Count > layout.Capacity)
        {
            throw new ArgumentException($"{probes.Count} probes do not fit the {layout.Columns} × {layout.Rows} cells of the atlas", nameof(probes));
        }

        var atlas = new byte[layout.Width * layout.Height * 4];
        for (var a = 3; a < atlas.Length; a += 4)
        {
            atlas[a] = 255;
        }

        var row = layout.Resolution * 4;
        for (var i = 0; i < probes.Count; i++)
        {
            var (x0, y0, _, _) = layout.Cell(i);
            for (var y = 0; y < layout.Resolution; y++)
            {
                probes[i].AsSpan(y * row, row).CopyTo(atlas.AsSpan((((y0 + y) * layout.Width) + x0) * 4, row));
            }
        }

        return atlas;
    }

    /// <summary>The sky's colour looking along <paramref name="direction"/>: zenith to horizon above, horizon to ground below, as the sky is drawn.</summary>
    public static Color Sky(SkyboxMaterial sky, Vector3 direction)
    {
        var up = Vector3.Normalize(direction).Y;
        var zenith = Color.Lerp(sky.ZenithColor, sky.HorizonColor, Math.Clamp(sky.Cloudiness, 0f, 1f) * 0.6f);
        return up >= 0f ? Color.Lerp(sky.HorizonColor, zenith, up) : Color.Lerp(sky.HorizonColor, sky.GroundColor, -up);
    }

    // Bilinear inside the face the direction points into; alpha says how much was drawn there.
    private static Color Sample(CubeRenderTexture cube, Vector3 direction)
    {
        var a = Vector3.Abs(direction);
        var face = a.X >= a.Y && a.X >= a.Z ? (direction.X >= 0 ? 0 : 1) : a.Y >= a.Z ? (direction.Y >= 0 ? 2 : 3) : (direction.Z >= 0 ? 4 : 5);
        var (forward, up, right) = CubeRenderTexture.FaceFrame(face);
        var pixels = cube.FacePixels[face];
        if (pixels is null)
        {
            return default;
        }

        var n = cube.Size;
        var m = Vector3.Dot(direction, forward);
        var px = Math.Clamp((((Vector3.Dot(direction, right) / m) + 1f) * 0.5f * n) - 0.5f, 0f, n - 1);
        var py = Math.Clamp((((1f - (Vector3.Dot(direction, up) / m)) * 0.5f) * n) - 0.5f, 0f, n - 1);
        var (x0, y0) = ((int)px, (int)py);
        var (x1, y1) = (Math.Min(x0 + 1, n - 1), Math.Min(y0 + 1, n - 1));
        var (fx, fy) = (px - x0, py - y0);
        var top = Color.Lerp(Texel(pixels, n, x0, y0), Texel(pixels, n, x1, y0), fx);
        var bottom = Color.Lerp(Texel(pixels, n, x0, y1), Texel(pixels, n, x1, y1), fx);
        return Color.Lerp(top, bottom, fy);
    }

    private static Color Texel(byte[] pixels, int n, int x, int y)
    {
        var at = ((y * n) + x) * 4;
        return Color.FromBytes(pixels[at], pixels[at + 1], pixels[at + 2], pixels[at + 3]);
    }
}
