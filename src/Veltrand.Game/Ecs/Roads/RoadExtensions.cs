using System.Numerics;
using Veltrand.Core;
using Veltrand.CoreGamePlay;
using Veltrand.Engine.Diagnostics;
using static Veltrand.Core.MathUtils;

namespace Veltrand.Ecs.Roads;

/// <summary>The queries the bots run on the racing line and on corner lists. Allocation-free.</summary>
public static class RoadExtensions
{
    /// <summary>
    /// The nearest point of the line to <paramref name="point"/>: over the arcs (full circles) and the straight
    /// links; ties keep the earlier candidate, an arc before the link that follows it. Index −1 for an empty line.
    /// </summary>
    public static Vector3 NearestPoint(this OptimalRoadBlob line, Vector3 point, out int segmentIndex, out bool onArc)
    {
        segmentIndex = -1;
        onArc = false;
        var best = float.PositiveInfinity;
        var result = Vector3.Zero;
        var segments = line.Segments;
        for (var i = 0; i < segments.Length; i++)
        {
            ref readonly var segment = ref segments[i];
            if (!Approximately(segment.Arc.Sweep, 0f))
            {
                var q = segment.Arc.NearestPoint(point);
                var sq = Vector3.DistanceSquared(q, point);
                if (sq < best)
                {
                    (best, result, segmentIndex, onArc) = (sq, q, i, true);
                }
            }

            if (i < segments.Length - 1)
            {
                var a = segment.ExitPoint;
                var ab = segments[i + 1].EnterPoint - a;
                var q = NeatestPointOnLine_XZ(point, a, ab);
                var u = Vector3.Dot(q - a, ab) / ab.LengthSquared();
                var candidate = u < 0f ? a : u > 1f ? a + ab : q;
                var sq = Vector3.DistanceSquared(candidate, point);
                if (sq < best)
                {
                    (best, result, segmentIndex, onArc) = (sq, candidate, i, false);
                }
            }
        }

        return result;
    }

    /// <summary>
    /// The nearest place where a horizontal ray from <paramref name="origin"/> (taken at height 0) along the unit
    /// <paramref name="direction"/> meets the line: links within <paramref name="length"/>, arcs anywhere ahead.
    /// A direction with a height part logs an error and is still used on the ground plane. False (distance 0) on a miss.
    /// </summary>
    public static bool NearestRayIntersection(this OptimalRoadBlob line, Vector3 origin, NormVec3 direction, float length, out float distance, out int segmentIndex, out bool onArc)
    {
        distance = float.PositiveInfinity;
        segmentIndex = -1;
        onArc = false;
        if (direction.Y != 0f)
        {
            Log.Error("Ray must be in XZ plane");
        }

        var o = ToLevel(origin, 0f);
        var segments = line.Segments;
        for (var i = 0; i < segments.Length; i++)
        {
            ref readonly var segment = ref segments[i];
            var arc = segment.Arc;
            if (!Approximately(arc.Sweep, 0f)
                && Vector3.DistanceSquared(o, arc.Center) < (arc.Radius + length) * (arc.Radius + length)
                && arc.NearestRayIntersection(o, direction, out var t)
                && t < distance)
            {
                (distance, segmentIndex, onArc) = (t, i, true);
            }

            if (i < segments.Length - 1)
            {
                var a = segment.ExitPoint;
                var b = segments[i + 1].EnterPoint;
                if (RayLineSegmentIntersection(o, direction * length, a, b, out var f))
                {
                    var along = f * length;
                    var p = o + (direction * along);
                    var ab = b - a;
                    var u = Vector3.Dot(p - a, ab) / ab.LengthSquared();
                    if (u >= 0f && u <= 1f && along < distance)
                    {
                        (distance, segmentIndex, onArc) = (along, i, false);
                    }
                }
            }
        }

        if (segmentIndex < 0)
        {
            distance = 0f;
            return false;
        }

        return true;
    }

    /// <summary>
    /// Index of the first corner ahead of <paramref name="from"/> (not yet left: exit beyond it) with a curvature of at
    /// least <paramref name="minCurvature"/>, or −1 when none begins within <paramref name="maxDistance"/>.
    /// Baked road corners have exit 0 and are always skipped; pass the racing line's corners.
    /// </summary>
    public static int FindNearestAheadTurnPoint(this RoadBlob road, ReadOnlySpan<RaceCorner> corners, PosOnSpline from, float maxDistance, float minCurvature)
    {
        _ = road;
        if (corners.Length == 0)
        {
            return -1;
        }

        for (var i = Math.Max(0, Utils.BinarySearch<RaceCorner, PosOnSpline>(corners, from)); i < corners.Length; i++)
        {
            ref readonly var corner = ref corners[i];
            if (corner.ExitPos.Distance - from.Distance <= 0f)
            {
                continue;
            }

            if (corner.EnterPos.Distance - from.Distance > maxDistance)
            {
                return -1;
            }

            if (corner.Curvature >= minCurvature)
            {
                return i;
            }
        }

        return -1;
    }
}
