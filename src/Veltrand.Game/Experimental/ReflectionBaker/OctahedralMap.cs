using System.Numerics;

namespace Veltrand.Experimental.ReflectionBaker;

/// <summary>
/// How one square probe image holds every direction around the probe: the octahedron |x| + |y| + |z| = 1 unfolded
/// flat, the upper half in the middle diamond and the lower half folded out into the corners; u follows x and v
/// follows z (v = 0 at the image's top row). The car shader decodes the same way.
/// </summary>
public static class OctahedralMap
{
    /// <summary>Where direction <paramref name="direction"/> lies in the image, 0..1 on both axes.</summary>
    public static Vector2 Encode(Vector3 direction)
    {
        var n = direction / (MathF.Abs(direction.X) + MathF.Abs(direction.Y) + MathF.Abs(direction.Z));
        var p = new Vector2(n.X, n.Z);
        if (n.Y < 0f)
        {
            p = new Vector2((1f - MathF.Abs(n.Z)) * Sign(n.X), (1f - MathF.Abs(n.X)) * Sign(n.Z));
        }

        return (p * 0.5f) + new Vector2(0.5f);
    }

    /// <summary>The unit direction at <paramref name="uv"/> (0..1 on both axes).</summary>
    public static Vector3 Decode(Vector2 uv)
    {
        var p = (uv * 2f) - Vector2.One;
        var y = 1f - MathF.Abs(p.X) - MathF.Abs(p.Y);
        if (y < 0f)
        {
            p = new Vector2((1f - MathF.Abs(p.Y)) * Sign(p.X), (1f - MathF.Abs(p.X)) * Sign(p.Y));
        }

        return Vector3.Normalize(new Vector3(p.X, y, p.Y));
    }

    // Zero counts as positive, so the fold of the seams is the same both ways.
    private static float Sign(float v) => v >= 0f ? 1f : -1f;
}
