using System.Numerics;

namespace Veltrand.Core;

/// <summary>Arc-length sampling shared by the Catmull-Rom curves.</summary>
internal static class CurveSampling
{
    /// <summary>
    /// Walks <paramref name="approximation"/> − 1 steps of t (by repeated addition) summing chord lengths;
    /// interpolates t inside the step that passes <paramref name="distance"/>; else <paramref name="end"/>.
    /// </summary>
    public static Vector3 PointAtDistance<TCurve>(TCurve curve, float distance, int approximation, Vector3 end)
        where TCurve : struct, ICurvePoint
    {
        if (approximation < 2)
        {
            return end;
        }

        var step = 1f / (approximation - 1);
        var length = 0f;
        var tPrevious = 0f;
        var previous = curve.GetPoint(0f);
        var t = 0f;
        for (var i = 1; i < approximation; i++)
        {
            t += step;
            var point = curve.GetPoint(t);
            var lengthPrevious = length;
            length += Vector3.Distance(previous, point);
            if (length > distance)
            {
                return curve.GetPoint(tPrevious + ((t - tPrevious) * (distance - lengthPrevious) / (length - lengthPrevious)));
            }

            tPrevious = t;
            previous = point;
        }

        return end;
    }
}
