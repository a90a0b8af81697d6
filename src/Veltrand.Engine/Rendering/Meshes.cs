using System.Numerics;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// Procedural meshes, centred on the local origin in the game's frame (y up, z forward). Each call builds a new
/// mesh; share the result rather than building one per frame.
/// </summary>
public static class Meshes
{
    /// <summary>A box of <paramref name="size"/> (x, y, z), flat-shaded.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var b = new MeshBuilder();
        Face(b, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, h);
        Face(b, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        return b.Build();
    }

    /// <summary>A flat rectangle in the x-z plane facing up, <paramref name="width"/> along x and <paramref name="length"/> along z.</summary>
    public static Mesh Plane(float width, float length)
    {
        var b = new MeshBuilder();
        Face(b, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, new Vector3(width * 0.5f, 0f, length * 0.5f));
        return b.Build();
    }

    /// <summary>A UV sphere of <paramref name="radius"/>, smooth-shaded.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 12)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * radius, n);
            }
        }

        var stride = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var i = (r * stride) + s;
                if (r > 0)
                {
                    b.Triangle(i, i + 1, i + stride + 1);
                }

                if (r < rings - 1)
                {
                    b.Triangle(i, i + stride + 1, i + stride);
                }
            }
        }

        return b.Build();
    }

    /// <summary>A closed cylinder along y, <paramref name="height"/> tall, centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var top = height * 0.5f;
        var ringBottom = new int[segments + 1];
        var ringTop = new int[segments + 1];
        for (var s = 0; s <= segments; s++)
        {
            var theta = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
            ringBottom[s] = b.Vertex((n * radius) - new Vector3(0f, top, 0f), n);
            ringTop[s] = b.Vertex((n * radius) + new Vector3(0f, top, 0f), n);
        }

        for (var s = 0; s < segments; s++)
        {
            b.Quad(ringBottom[s], ringTop[s], ringTop[s + 1], ringBottom[s + 1]);
        }

        Cap(b, radius, top, Vector3.UnitY, segments);
        Cap(b, radius, -top, -Vector3.UnitY, segments);
        return b.Build();
    }

    /// <summary>
    /// A flat strip along a polyline (a road): at each point it reaches <paramref name="leftWidths"/>[i] to the left
    /// and <paramref name="rightWidths"/>[i] to the right, across the ground direction of the line there (the right of
    /// a ground direction d is (d.z, 0, −d.x)). Faces up. Fewer than two points give an empty mesh.
    /// </summary>
    public static Mesh Ribbon(ReadOnlySpan<Vector3> points, ReadOnlySpan<float> leftWidths, ReadOnlySpan<float> rightWidths)
    {
        if (leftWidths.Length != points.Length || rightWidths.Length != points.Length)
        {
            throw new ArgumentException($"A ribbon needs one left and one right width per point ({points.Length} points)");
        }

        var b = new MeshBuilder();
        if (points.Length < 2)
        {
            return b.Build();
        }

        var previousLeft = -1;
        var previousRight = -1;
        for (var i = 0; i < points.Length; i++)
        {
            var from = points[Math.Max(0, i - 1)];
            var to = points[Math.Min(points.Length - 1, i + 1)];
            var d = to - from;
            d.Y = 0f;
            d = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitZ;
            var right = new Vector3(d.Z, 0f, -d.X);
            var left = b.Vertex(points[i] - (right * leftWidths[i]), Vector3.UnitY);
            var rightIndex = b.Vertex(points[i] + (right * rightWidths[i]), Vector3.UnitY);
            if (i > 0)
            {
                b.Quad(previousLeft, left, rightIndex, previousRight);
            }

            previousLeft = left;
            previousRight = rightIndex;
        }

        return b.Build();
    }

    /// <summary>A ribbon of constant <paramref name="width"/>, centred on the polyline.</summary>
    public static Mesh Ribbon(ReadOnlySpan<Vector3> points, float width)
    {
        var half = new float[points.Length];
        Array.Fill(half, width * 0.5f);
        return Ribbon(points, half, half);
    }

    private static void Face(MeshBuilder b, Vector3 normal, Vector3 u, Vector3 v, Vector3 half)
    {
        var centre = normal * MathF.Abs(Vector3.Dot(normal, half));
        var du = u * Vector3.Dot(u, half);
        var dv = v * Vector3.Dot(v, half);
        var a = b.Vertex(centre - du - dv, normal);
        var c = b.Vertex(centre + du - dv, normal);
        var d = b.Vertex(centre + du + dv, normal);
        var e = b.Vertex(centre - du + dv, normal);
        b.Quad(a, c, d, e);
    }

    private static void Cap(MeshBuilder b, float radius, float y, Vector3 normal, int segments)
    {
        var centre = b.Vertex(new Vector3(0f, y, 0f), normal);
        var previous = -1;
        for (var s = 0; s <= segments; s++)
        {
            var theta = 2f * MathF.PI * s / segments;
            var index = b.Vertex(new Vector3(MathF.Cos(theta) * radius, y, MathF.Sin(theta) * radius), normal);
            if (previous >= 0)
            {
                b.Triangle(centre, previous, index);
            }

            previous = index;
        }
    }
}
