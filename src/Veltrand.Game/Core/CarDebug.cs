using System.Numerics;
using Veltrand.Engine.Rendering;

namespace Veltrand.Core;

/// <summary>
/// Wire-frame drawing for development: frusta, boxes, spheres, arcs, points, axes, quads, planes, rays,
/// lines and curves, all as straight segments through the engine's debug lines. Keeps no state besides
/// read-only unit shapes; nothing in the shipped game calls it. Main thread.
/// </summary>
/// <remarks>
/// Matrices follow System.Numerics (row vectors: a point p maps to p × M). Unless a duration and depth-test flag are given, segments last one frame and are depth-tested.
/// </remarks>
public static class CarDebug
{
    private const int CirclePoints = 64;

    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Green = new(0f, 1f, 0f, 1f);
    private static readonly Color Blue = new(0f, 0f, 1f, 1f);
    private static readonly Color Magenta = new(1f, 0f, 1f, 1f);
    private static readonly Color Black = new(0f, 0f, 0f, 1f);

    private static readonly Vector4[] s_NdcFrustum =
    [
        new(-1f, 1f, -1f, 1f), new(1f, 1f, -1f, 1f), new(1f, -1f, -1f, 1f), new(-1f, -1f, -1f, 1f),
        new(-1f, 1f, 1f, 1f), new(1f, 1f, 1f, 1f), new(1f, -1f, 1f, 1f), new(-1f, -1f, 1f, 1f),
    ];

    private static readonly Vector4[] s_UnitCube =
    [
        new(-0.5f, 0.5f, -0.5f, 1f), new(0.5f, 0.5f, -0.5f, 1f), new(0.5f, -0.5f, -0.5f, 1f), new(-0.5f, -0.5f, -0.5f, 1f),
        new(-0.5f, 0.5f, 0.5f, 1f), new(0.5f, 0.5f, 0.5f, 1f), new(0.5f, -0.5f, 0.5f, 1f), new(-0.5f, -0.5f, 0.5f, 1f),
    ];

    private static readonly Vector4[] s_UnitSquare =
    [
        new(-0.5f, 0.5f, 0f, 1f), new(0.5f, 0.5f, 0f, 1f), new(0.5f, -0.5f, 0f, 1f), new(-0.5f, -0.5f, 0f, 1f),
    ];

    private static readonly Vector3[] s_UnitSphere = MakeUnitSphere(CirclePoints);
    private static readonly Vector3[] s_UnitZCircle = MakeUnitYCircle(CirclePoints);

    /// <summary>Where the segments go: the host's shared debug lines; tests draw into their own.</summary>
    internal static DebugLines Target { get; set; } = DebugLines.Shared;

    /// <summary>
    /// Three great circles of <paramref name="len"/> points each, about Z, X and Y in that order:
    /// (cos θ, sin θ, 0), (0, cos θ, sin θ), (sin θ, 0, cos θ) with θ = i/len × 2π.
    /// </summary>
    public static Vector3[] MakeUnitSphere(int len)
    {
        var points = new Vector3[len * 3];
        for (var i = 0; i < len; i++)
        {
            var theta = i / (float)len * CarConstants._2_PI;
            var (sin, cos) = MathF.SinCos(theta);
            points[i] = new Vector3(cos, sin, 0f);
            points[len + i] = new Vector3(0f, cos, sin);
            points[(2 * len) + i] = new Vector3(sin, 0f, cos);
        }

        return points;
    }

    /// <summary><paramref name="len"/> points (cos θ, 0, sin θ): a circle about Y, angles from +X towards +Z.</summary>
    public static Vector3[] MakeUnitYCircle(int len)
    {
        var points = new Vector3[len];
        for (var i = 0; i < len; i++)
        {
            var (sin, cos) = MathF.SinCos(i / (float)len * CarConstants._2_PI);
            points[i] = new Vector3(cos, 0f, sin);
        }

        return points;
    }

    /// <summary>The view frustum of a projection: near face red, far face blue, connecting edges magenta.</summary>
    public static void DrawFrustum(Matrix4x4 projMatrix) => DrawFrustum(projMatrix, Red, Magenta, Blue);

    /// <summary>The view frustum of a projection in the given colours.</summary>
    public static void DrawFrustum(Matrix4x4 projMatrix, Color near, Color edge, Color far)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        FrustumCorners(projMatrix, corners);
        DrawWire(corners, near, edge, far);
    }

    /// <summary>
    /// The face at <paramref name="splitMaxPct"/> between the near and far faces (black), then for each k from
    /// <paramref name="splitStart"/> to <paramref name="splitCount"/> − 1 the face at splitPct[k] (x, y or z)
    /// between the near face and that limit face.
    /// </summary>
    /// <exception cref="IndexOutOfRangeException">k selects no component of <paramref name="splitPct"/>.</exception>
    public static void DrawFrustumSplits(Matrix4x4 projMatrix, float splitMaxPct, Vector3 splitPct, int splitStart, int splitCount, Color color)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        FrustumCorners(projMatrix, corners);
        Span<Vector3> limit = stackalloc Vector3[4];
        var max = Math.Clamp(splitMaxPct, 0f, 1f);
        for (var i = 0; i < 4; i++)
        {
            limit[i] = Vector3.Lerp(corners[i], corners[i + 4], max);
        }

        DrawFace(limit, Black);
        Span<Vector3> face = stackalloc Vector3[4];
        for (var k = splitStart; k < splitCount; k++)
        {
            var pct = Math.Clamp(Component(splitPct, k), 0f, 1f);
            for (var i = 0; i < 4; i++)
            {
                face[i] = Vector3.Lerp(corners[i], limit[i], pct);
            }

            DrawFace(face, color);
        }
    }

    /// <summary>An axis-aligned box of <paramref name="size"/> centred at <paramref name="pos"/>.</summary>
    public static void DrawBox(Vector3 pos, Vector3 size, Color color)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            corners[i] = pos + (AsVector3(s_UnitCube[i]) * size);
        }

        DrawWire(corners, color, color, color);
    }

    /// <summary>The unit cube through <paramref name="transform"/>.</summary>
    public static void DrawBox(Matrix4x4 transform, Color color)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            corners[i] = Vector3.Transform(AsVector3(s_UnitCube[i]), transform);
        }

        DrawWire(corners, color, color, color);
    }

    /// <summary>Three great circles of radius <paramref name="radius"/>, 64 segments each, lasting <paramref name="t"/> seconds.</summary>
    public static void DrawSphere(Vector3 pos, float radius, Color color, float t = 0f)
    {
        for (var circle = 0; circle < 3; circle++)
        {
            var offset = circle * CirclePoints;
            for (var i = 0; i < CirclePoints; i++)
            {
                var a = pos + (s_UnitSphere[offset + i] * radius);
                var b = pos + (s_UnitSphere[offset + ((i + 1) % CirclePoints)] * radius);
                Segment(a, b, color, t, true);
            }
        }
    }

    /// <summary>
    /// An arc of the circle about Y through 64 points, from <paramref name="startAngle"/> over
    /// <paramref name="sweepAngle"/> (radians, from +X towards +Z, whole 1/64 turns only). Nothing for a NaN
    /// angle or a sweep under 1/64 turn.
    /// </summary>
    public static void DrawYCircle(Vector3 pos, float radius, Color color, float startAngle, float sweepAngle, float t = 0f, bool depthTest = true)
    {
        if (float.IsNaN(startAngle) || float.IsNaN(sweepAngle))
        {
            return;
        }

        var steps = (int)(sweepAngle / CarConstants._2_PI * CirclePoints);
        if (steps == 0)
        {
            return;
        }

        var start = (int)((startAngle < 0f ? startAngle + CarConstants._2_PI : startAngle) / CarConstants._2_PI * CirclePoints);
        var s = Math.Sign(steps);
        for (var k = 0; k < Math.Abs(steps); k++)
        {
            var a = s_UnitZCircle[Wrap(start + (k * s))];
            var b = s_UnitZCircle[Wrap(start + ((k + 1) * s))];
            Segment(pos + (a * radius), pos + (b * radius), color, t, depthTest);
        }
    }

    /// <summary>Three segments through <paramref name="pos"/>, ±<paramref name="scale"/> along X, Y and Z.</summary>
    public static void DrawPoint(Vector3 pos, float scale, Color color)
    {
        Segment(pos + new Vector3(scale, 0f, 0f), pos - new Vector3(scale, 0f, 0f), color, 0f, true);
        Segment(pos + new Vector3(0f, scale, 0f), pos - new Vector3(0f, scale, 0f), color, 0f, true);
        Segment(pos + new Vector3(0f, 0f, scale), pos - new Vector3(0f, 0f, scale), color, 0f, true);
    }

    /// <summary>+X red, +Y green, +Z blue from <paramref name="pos"/>, each <paramref name="scale"/> long.</summary>
    public static void DrawAxes(Vector3 pos, float scale)
    {
        Segment(pos, pos + new Vector3(scale, 0f, 0f), Red, 0f, true);
        Segment(pos, pos + new Vector3(0f, scale, 0f), Green, 0f, true);
        Segment(pos, pos + new Vector3(0f, 0f, scale), Blue, 0f, true);
    }

    /// <summary>The axes of <paramref name="transform"/>: its origin to its points (scale, 0, 0), (0, scale, 0), (0, 0, scale).</summary>
    public static void DrawAxes(Matrix4x4 transform, float scale)
    {
        var origin = Vector3.Transform(Vector3.Zero, transform);
        Segment(origin, Vector3.Transform(new Vector3(scale, 0f, 0f), transform), Red, 0f, true);
        Segment(origin, Vector3.Transform(new Vector3(0f, scale, 0f), transform), Green, 0f, true);
        Segment(origin, Vector3.Transform(new Vector3(0f, 0f, scale), transform), Blue, 0f, true);
    }

    /// <summary>The unit square (in X–Y) through <paramref name="transform"/>: four edges.</summary>
    public static void DrawQuad(Matrix4x4 transform, Color color)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        for (var i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(AsVector3(s_UnitSquare[i]), transform);
        }

        DrawFace(corners, color);
    }

    /// <summary>A square of the plane n·x + d = 0; see <see cref="DrawPlane(Vector4, float, Color, float, Color)"/>.</summary>
    public static void DrawPlane(Plane plane, float scale, Color edgeColor, float normalScale, Color normalColor) =>
        DrawPlane(new Vector4(plane.Normal, -plane.D), scale, edgeColor, normalScale, normalColor);

    /// <summary>
    /// A square of side <paramref name="scale"/> of the plane through w·n̂ (plane = (n, w)): its edges and both
    /// diagonals in <paramref name="edgeColor"/>, and the normal from w·n̂ to (w + normalScale)·n̂.
    /// </summary>
    public static void DrawPlane(Vector4 plane, float scale, Color edgeColor, float normalScale, Color normalColor)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        var length = n.Length();
        var unit = length > 0.00001f ? n / length : Vector3.Zero;
        var axis = Vector3.DistanceSquared(unit, Vector3.UnitY) < 1e-10f ? Vector3.UnitX : Vector3.UnitY;
        var c1 = Vector3.Cross(unit, axis);
        var c2 = Vector3.Cross(unit, c1);
        var centre = plane.W * unit;
        Span<Vector3> corners = stackalloc Vector3[4];
        for (var i = 0; i < 4; i++)
        {
            corners[i] = centre + (scale * ((s_UnitSquare[i].X * c1) + (s_UnitSquare[i].Y * c2)));
        }

        DrawFace(corners, edgeColor);
        Segment(corners[0], corners[2], edgeColor, 0f, true);
        Segment(corners[1], corners[3], edgeColor, 0f, true);
        Segment(centre, (plane.W + normalScale) * unit, normalColor, 0f, true);
    }

    /// <summary>One segment from <paramref name="orig"/> to orig + dir.</summary>
    public static void DrawRay(Vector3 orig, Vector3 dir, Color color, float t = 0f, bool depthTest = true) =>
        Segment(orig, orig + dir, color, t, depthTest);

    /// <summary>One segment.</summary>
    public static void DrawLine(Vector3 start, Vector3 end, Color color, float t = 0f, bool depthTest = true) =>
        Segment(start, end, color, t, depthTest);

    /// <summary>
    /// A curve as <paramref name="approximation"/> − 1 segments between its points at t = i / (approximation − 1),
    /// each through <paramref name="matrix"/> (identity when null); nothing for fewer than 2 samples.
    /// </summary>
    public static void DrawCarSpline<TCurve>(TCurve spline, Color color, Matrix4x4? matrix = null, float time = 0f, bool depthTest = true, int approximation = CarConstants.CurveApproximation)
        where TCurve : ICurvePoint
    {
        if (approximation < 2)
        {
            return;
        }

        var transform = matrix ?? Matrix4x4.Identity;
        var previous = Vector3.Transform(spline.GetPoint(0f), transform);
        for (var i = 1; i < approximation; i++)
        {
            var point = Vector3.Transform(spline.GetPoint(i / (float)(approximation - 1)), transform);
            Segment(previous, point, color, time, depthTest);
            previous = point;
        }
    }

    private static void FrustumCorners(Matrix4x4 projMatrix, Span<Vector3> corners)
    {
        Matrix4x4.Invert(projMatrix, out var inverse);
        for (var i = 0; i < 8; i++)
        {
            var p = Vector4.Transform(s_NdcFrustum[i], inverse);
            corners[i] = new Vector3(p.X, p.Y, p.Z) / p.W;
        }
    }

    // Corners 0-3 and 4-7 are the two faces; i joins i + 4.
    private static void DrawWire(ReadOnlySpan<Vector3> corners, Color first, Color edge, Color second)
    {
        DrawFace(corners[..4], first);
        DrawFace(corners[4..], second);
        for (var i = 0; i < 4; i++)
        {
            Segment(corners[i], corners[i + 4], edge, 0f, true);
        }
    }

    private static void DrawFace(ReadOnlySpan<Vector3> corners, Color color)
    {
        for (var i = 0; i < 4; i++)
        {
            Segment(corners[i], corners[(i + 1) % 4], color, 0f, true);
        }
    }

    private static float Component(Vector3 v, int index) => index switch
    {
        0 => v.X,
        1 => v.Y,
        2 => v.Z,
        _ => throw new IndexOutOfRangeException($"split index {index} selects no component of a 3-vector"),
    };

    private static int Wrap(int index) => ((index % CirclePoints) + CirclePoints) % CirclePoints;

    private static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);

    private static void Segment(Vector3 start, Vector3 end, Color color, float duration, bool depthTest) =>
        Target.Add(start, end, color, duration, depthTest);
}
