using System.Numerics;
using Veltrand.Core;
using static Veltrand.Core.MathUtils;

namespace Veltrand.GamePlay;

/// <summary>
/// A circular arc of the racing line on the ground plane: angles from +x towards +z about <see cref="Center"/>,
/// a positive <see cref="Sweep"/> for a left turn, negative for a right one.
/// </summary>
public struct Arc
{
    public float Radius;
    public Vector3 Center;

    /// <summary>Radians, atan2(z − Center.z, x − Center.x) of the arc's start.</summary>
    public float StartAngle;

    /// <summary>Radians.</summary>
    public float Sweep;

    /// <summary>The arc's start point.</summary>
    public readonly Vector3 StartPoint => Center + (Radius * new Vector3(MathF.Cos(StartAngle), 0f, MathF.Sin(StartAngle)));

    /// <summary>The nearest point of the full circle (the sweep does not limit it); the start point for the centre itself.</summary>
    public readonly Vector3 NearestPoint(Vector3 point)
    {
        var v = point - Center;
        var length = v.Length();
        return length <= CarConstants.Epsilon ? StartPoint : Center + (v * Radius / length);
    }

    /// <summary>The nearest hit ahead of <paramref name="origin"/> along <paramref name="direction"/> within the arc's sweep; false (distance 0) without one.</summary>
    public readonly bool NearestRayIntersection(Vector3 origin, NormVec3 direction, out float distance)
    {
        distance = 0f;
        var hits = LineCircleIntersection_XZ(origin, direction, Center, Radius, out var p0, out var p1);
        if (hits == 0)
        {
            return false;
        }

        var lower = Sweep > 0f ? StartAngle : StartAngle + Sweep;
        if (lower < -CarConstants.PI)
        {
            lower += CarConstants._2_PI;
        }

        var hit0 = IsHit(p0, origin, direction, lower, out var d0);
        if (hits == 1)
        {
            distance = hit0 ? d0 : 0f;
            return hit0;
        }

        var hit1 = IsHit(p1, origin, direction, lower, out var d1);
        if (hit0 && hit1)
        {
            distance = float.IsNaN(d1) || d0 <= d1 ? d0 : d1;
        }
        else if (hit0 || hit1)
        {
            distance = hit0 ? d0 : d1;
        }

        return hit0 || hit1;
    }

    private readonly bool IsHit(Vector3 point, Vector3 origin, NormVec3 direction, float lower, out float rayDistance)
    {
        rayDistance = Vector3.Dot(direction, point - origin);
        var angle = MathF.Atan2(point.Z - Center.Z, point.X - Center.X) - lower;
        if (angle < 0f)
        {
            angle += CarConstants._2_PI;
        }

        return rayDistance > 0f && angle <= MathF.Abs(Sweep);
    }
}
