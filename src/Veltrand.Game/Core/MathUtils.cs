using System.Numerics;
using Veltrand.Engine.Diagnostics;

namespace Veltrand.Core;

/// <summary>
/// Single-precision geometry for the road, the racing line, the physics and the bots. Stateless.
/// </summary>
/// <remarks>
/// The ground plane is X–Z with Y up. For a direction d, right(d) = (d.z, 0, −d.x) and
/// left(d) = (−d.z, 0, d.x); cross2(u, v) = u.x·v.z − u.z·v.x. Results are not normalised again unless
/// stated. Safe on any thread; allocates nothing.
/// </remarks>
public static partial class MathUtils
{
    /// <summary>(a.x, level, a.z).</summary>
    public static Vector3 ToLevel(Vector3 a, float level) => new(a.X, level, a.Z);

    /// <summary>Normalised (a.x, 0, a.z).</summary>
    public static NormVec3 NormalizedOnHorizPlane(Vector3 a) => NormVec3.Normalized(new Vector3(a.X, 0f, a.Z));

    /// <summary>Normalised (a.z, 0, −a.x): the right of a on the ground plane.</summary>
    public static NormVec3 NormalizedRightOnHorizPlane(Vector3 a) => NormVec3.Normalized(new Vector3(a.Z, 0f, -a.X));

    /// <summary><paramref name="safeValue"/> when a is (nearly) vertical, else <see cref="NormalizedOnHorizPlane"/>.</summary>
    public static NormVec3 NormalizedOnHorizPlaneSafe(Vector3 a, NormVec3 safeValue)
    {
        const float threshold = 0.0001f * 0.0001f;
        return (a.X * a.X) + (a.Z * a.Z) < threshold ? safeValue : NormalizedOnHorizPlane(a);
    }

    /// <summary>right(dir) = (dir.z, 0, −dir.x), not normalised.</summary>
    public static Vector3 DirRight_XZ(Vector3 dir) => new(dir.Z, 0f, -dir.X);

    /// <summary>The ground direction at a heading: 0 is +Z, π/2 is +X.</summary>
    public static NormVec3 HorizAngleToRay(float angle) =>
        NormVec3.CreateFromNorm(new Vector3((float)Math.Sin(angle), 0f, (float)Math.Cos(angle)));

    /// <summary>
    /// Signed ground-plane angle in radians from a to b; positive turning from +Z towards +X.
    /// 0 when either is vertical.
    /// </summary>
    public static float SignedHorizAngle(Vector3 a, Vector3 b)
    {
        var ah = new Vector3(a.X, 0f, a.Z);
        var bh = new Vector3(b.X, 0f, b.Z);
        var lengths = (float)Math.Sqrt(LengthSq(ah) * LengthSq(bh));
        var degrees = 0f;
        if (lengths >= 1e-15f)
        {
            var cos = Math.Clamp(Dot(ah, bh) / lengths, -1f, 1f);
            degrees = (float)Math.Acos(cos) * CarConstants.Rad2Deg;
        }

        var radians = degrees * CarConstants.Deg2Rad;
        var crossY = (ah.Z * bh.X) - (ah.X * bh.Z);
        return crossY >= 0f ? radians : -radians;
    }

    /// <summary>|b − a| &lt; max(1e-6 × max(|a|, |b|), 0.0008): note the absolute floor.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 0.0008f);

    /// <summary>
    /// Where line A crosses line B on the ground plane: false (tA = 0) when nearly parallel
    /// (|cross2| &lt; 0.0001), else the crossing is pA + tA·dirA.
    /// </summary>
    public static bool LinesIntersection_XZ(Vector3 pA, Vector3 dirA, Vector3 pB, Vector3 dirB, out float tA)
    {
        var c = Cross2(dirA, dirB);
        if (MathF.Abs(c) < 0.0001f)
        {
            tA = 0f;
            return false;
        }

        tA = ((dirB.X * (pA.Z - pB.Z)) - (dirB.Z * (pA.X - pB.X))) / c;
        return true;
    }

    /// <summary>
    /// Whether the segment from <paramref name="rayOrig"/> to rayOrig + rayDir crosses the segment P0–P1 on
    /// the ground plane; tRay is the fraction along the ray on success.
    /// </summary>
    public static bool RayLineSegmentIntersection(Vector3 rayOrig, Vector3 rayDir, Vector3 lineP0, Vector3 lineP1, out float tRay)
    {
        tRay = 0f;
        var dirSq = Dot(rayDir, rayDir);
        if (Dot(rayDir, lineP0 - rayOrig) > dirSq && Dot(rayDir, lineP1 - rayOrig) > dirSq)
        {
            return false;
        }

        if (Cross2(rayOrig - lineP0, rayDir) * Cross2(rayOrig - lineP1, rayDir) > 0.0001f)
        {
            return false;
        }

        var segment = lineP1 - lineP0;
        if (!LinesIntersection_XZ(rayOrig, rayDir, lineP0, segment, out tRay))
        {
            return false;
        }

        if (tRay < 0.0001f)
        {
            return false;
        }

        var k = Dot(rayOrig + (tRay * rayDir) - lineP0, segment);
        if (k < 0f || k > Dot(segment, segment))
        {
            tRay = 0f;
            return false;
        }

        return true;
    }

    /// <summary>|cross2(p − linePoint, lineDir)| / (lineDir.x² + lineDir.z²): the ground distance for a unit ground direction.</summary>
    public static float PointLineDistance_XZ(Vector3 p, Vector3 linePoint, Vector3 lineDir) =>
        MathF.Abs(Cross2(p - linePoint, lineDir)) / ((lineDir.X * lineDir.X) + (lineDir.Z * lineDir.Z));

    /// <summary>The foot of p on the line on the ground plane, keeping p's Y.</summary>
    public static Vector3 NeatestPointOnLine_XZ(Vector3 p, Vector3 linePoint, Vector3 lineDir)
    {
        var s = Cross2(p - linePoint, lineDir) / ((lineDir.X * lineDir.X) + (lineDir.Z * lineDir.Z));
        return p - (s * DirRight_XZ(lineDir));
    }

    /// <summary>
    /// Crossings of a line with a circle on the ground plane: 0 (both points zero), 1 (tangent: p0 is the
    /// foot of the perpendicular, p1 zero) or 2 (p0 before p1 along d; d's Y moves their Y).
    /// </summary>
    public static int LineCircleIntersection_XZ(Vector3 linePoint, NormVec3 lineDir, Vector3 center, float radius, out Vector3 p0, out Vector3 p1)
    {
        Vector3 d = lineDir;
        var s = Cross2(center - linePoint, d);
        if (radius < MathF.Abs(s))
        {
            p0 = p1 = Vector3.Zero;
            return 0;
        }

        var foot = center - (s * DirRight_XZ(d));
        if (!Approximately(radius, MathF.Abs(s)))
        {
            var h = MathF.Sqrt((radius * radius) - (s * s));
            p0 = foot - (h * d);
            p1 = foot + (h * d);
            return 2;
        }

        p0 = foot;
        p1 = Vector3.Zero;
        return 1;
    }

    /// <summary>
    /// The point where a tangent from <paramref name="point"/> touches the circle; <paramref name="positive"/>
    /// picks the one on the left of centre→point. Y from the centre.
    /// </summary>
    public static void CalcCirclePointTangent_XZ(bool positive, Vector3 center, float radius, Vector3 point, out Vector3 tangentPoint)
    {
        var offset = new Vector3(point.X - center.X, 0f, point.Z - center.Z);
        var distance = Length(offset);
        var u = offset / distance;
        var ratio = radius / distance;
        var sigma = positive ? 1f : -1f;
        tangentPoint = center + (ratio * radius * u) + (sigma * MathF.Sqrt(1f - (ratio * ratio)) * radius * Left(u));
    }

    /// <summary>
    /// A common outer tangent of two circles: both points on the left of A→B when <paramref name="positive"/>.
    /// Equal radii put both points perpendicular to the line of centres. Y from centre A.
    /// </summary>
    public static void CalcCirclesCommonOuterTangent_XZ(bool positive, Vector3 centerA, float radiusA, Vector3 centerB, float radiusB, out Vector3 tangentPoint1, out Vector3 tangentPoint2)
    {
        Centres(centerA, centerB, out var distance, out var u);
        var cos = radiusA / (distance * radiusA / (radiusA - radiusB));
        var sin = MathF.Sqrt(1f - (cos * cos));
        var sigma = positive ? 1f : -1f;
        var left = Left(u);
        tangentPoint1 = centerA + (radiusA * cos * u) + (sigma * radiusA * sin * left);
        tangentPoint2 = centerA + ((distance + (radiusB * cos)) * u) + (sigma * radiusB * sin * left);
    }

    /// <summary>
    /// A common inner tangent of two circles: with <paramref name="positive"/> the point on A lies right of
    /// A→B and the point on B left of it. Y from centre A.
    /// </summary>
    public static void CalcCirclesCommonInnerTangent_XZ(bool positive, Vector3 centerA, float radiusA, Vector3 centerB, float radiusB, out Vector3 tangentPoint1, out Vector3 tangentPoint2)
    {
        Centres(centerA, centerB, out var distance, out var u);
        var cos = radiusA / (distance * radiusA / (radiusA + radiusB));
        var sin = MathF.Sqrt(1f - (cos * cos));
        var sigma = positive ? 1f : -1f;
        var left = Left(u);
        tangentPoint1 = centerA + (radiusA * cos * u) - (sigma * radiusA * sin * left);
        tangentPoint2 = centerA + ((distance - (radiusB * cos)) * u) + (sigma * radiusB * sin * left);
    }

    /// <summary>
    /// Angles about a centre, running from +X towards +Z: the start's angle and the sweep to the end, in
    /// (−2π, 2π), not wrapped.
    /// </summary>
    public static void CalcCircleSweepAngles_XZ(Vector3 center, Vector3 start, Vector3 end, out float startAngle, out float sweep)
    {
        startAngle = (float)Math.Atan2(start.Z - center.Z, start.X - center.X);
        var endAngle = (float)Math.Atan2(end.Z - center.Z, end.X - center.X);
        sweep = endAngle - startAngle;
    }

    /// <summary>
    /// Bisection for the parameter where <paramref name="spline"/> crosses the vertical plane through
    /// <paramref name="linePoint"/> with ground normal <paramref name="lineNormal"/>. Assumes the spline goes
    /// from the plane's negative side (t = 0) to its positive side (t = 1). Logs an error when it runs out of
    /// iterations.
    /// </summary>
    public static float FindApproxOrthoLineHorizontalIntersection(CatmullRomSpline spline, Vector3 linePoint, Vector3 lineNormal, out Vector3 intersectionPoint, float precision, int maxIterations)
    {
        Vector3 n = NormVec3.Normalized(new Vector3(lineNormal.X, 0f, lineNormal.Z));
        var t = 0.5f;
        var e = HorizontalDistance(spline, t, linePoint, n);
        var hi = 1f;
        var lo = 0f;
        var i = 1;
        while (MathF.Abs(e) > precision && i < maxIterations)
        {
            if (e > 0f)
            {
                hi = t;
            }
            else
            {
                lo = t;
            }

            t = (hi + lo) / 2f;
            e = HorizontalDistance(spline, t, linePoint, n);
            i++;
        }

        if (MathF.Abs(e) <= precision)
        {
            i--;
        }

        if (i >= maxIterations)
        {
            Log.Error($"too many iterations: {i}, distance={e}");
        }

        intersectionPoint = spline.GetPoint(t);
        return t;
    }

    private static float HorizontalDistance(CatmullRomSpline spline, float t, Vector3 linePoint, Vector3 n)
    {
        var d = spline.GetPoint(t) - linePoint;
        return (n.X * d.X) + (n.Z * d.Z);
    }

    private static void Centres(Vector3 a, Vector3 b, out float distance, out Vector3 u)
    {
        var offset = new Vector3(b.X - a.X, 0f, b.Z - a.Z);
        distance = Length(offset);
        u = offset / distance;
    }

    private static float Cross2(Vector3 u, Vector3 v) => (u.X * v.Z) - (u.Z * v.X);

    private static Vector3 Left(Vector3 d) => new(-d.Z, 0f, d.X);

    private static float Dot(Vector3 a, Vector3 b) => (a.X * b.X) + (a.Y * b.Y) + (a.Z * b.Z);

    private static float LengthSq(Vector3 a) => Dot(a, a);

    private static float Length(Vector3 a) => MathF.Sqrt(Dot(a, a));
}
