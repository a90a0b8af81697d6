using System.Numerics;
using static Veltrand.Core.MathUtils;

namespace Veltrand.Core;

/// <summary>Frames, nearest points and curvature centres on cubic Bézier segments of the road. Stateless.</summary>
public static class CarCurveUtils
{
    /// <summary>
    /// The horizontal unit direction of <paramref name="dir"/>; <paramref name="ortho"/> is its right on the
    /// ground plane and <paramref name="normal"/> the upward perpendicular of dir in dir's vertical plane,
    /// (dir × up) × dir.
    /// </summary>
    public static NormVec3 EvaluatePlaneTangentNorm(Vector3 dir, out NormVec3 ortho, out NormVec3 normal)
    {
        var h = NormVec3.Normalized(new Vector3(dir.X, 0f, dir.Z));
        ortho = NormVec3.CreateFromNorm(new Vector3(h.Z, 0f, -h.X));
        normal = NormVec3.CreateFromNorm(new Vector3(-dir.X * dir.Y, (dir.X * dir.X) + (dir.Z * dir.Z), -dir.Y * dir.Z));
        return h;
    }

    /// <summary><see cref="EvaluatePlaneTangentNorm(Vector3, out NormVec3, out NormVec3)"/> of the curve's unit tangent at t.</summary>
    public static NormVec3 EvaluatePlaneTangentNorm(BezierCurve curve, float t, out NormVec3 ortho, out NormVec3 normal) =>
        EvaluatePlaneTangentNorm(NormVec3.Normalized(curve.EvaluateTangent(t)).V, out ortho, out normal);

    /// <summary>The centre of the osculating circle at t; null where the curve is (nearly) straight, κ &lt; 0.0001.</summary>
    public static Vector3? EvaluateCurvatureCenter(BezierCurve curve, float t)
    {
        var curvature = curve.EvaluateCurvature(t);
        if (!(curvature >= 0.0001f))
        {
            return null;
        }

        var tangent = curve.EvaluateTangent(t);
        var acceleration = curve.EvaluateAcceleration(t);
        var binormal = Vector3.Normalize(Vector3.Cross(acceleration, tangent));
        var towardsCentre = Vector3.Cross(tangent, binormal);
        return curve.EvaluatePosition(t) + (towardsCentre / towardsCentre.Length() / curvature);
    }

    /// <summary>
    /// The nearest of <paramref name="resolution"/> evenly spaced samples (t = i / (resolution − 1)); the
    /// first of equally near ones wins. Returns its distance; infinity with no samples.
    /// </summary>
    public static float GetNearestPoint(BezierCurve curve, Vector3 point, out Vector3 nearestPosition, out float nearestT, int resolution)
    {
        nearestPosition = Vector3.Zero;
        nearestT = 0f;
        var best = float.PositiveInfinity;
        for (var i = 0; i < resolution; i++)
        {
            var t = i / (float)(resolution - 1);
            var position = curve.EvaluatePosition(t);
            var distanceSq = Vector3.DistanceSquared(position, point);
            if (distanceSq < best)
            {
                best = distanceSq;
                nearestPosition = position;
                nearestT = t;
            }
        }

        return MathF.Sqrt(best);
    }
}
