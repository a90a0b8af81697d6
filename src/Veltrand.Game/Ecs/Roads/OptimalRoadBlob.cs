using System.Numerics;
using Veltrand.CoreGamePlay;
using Veltrand.GamePlay;

namespace Veltrand.Ecs.Roads;

/// <summary>
/// The racing line of a track, built once per race: segment 0 is the road's start point, segments 1 … n the
/// corner arcs in road order, segment n+1 the road's end point; the line runs straight from each segment's
/// exit to the next one's enter point. <see cref="Corners"/> holds one corner per arc. Read-only once built.
/// </summary>
public sealed class OptimalRoadBlob(RaceCorner[] corners, OptimalRoadBlob.Segment[] segments)
{
    public ReadOnlySpan<RaceCorner> Corners => corners;

    /// <summary>Two more than <see cref="Corners"/>.</summary>
    public ReadOnlySpan<Segment> Segments => segments;

    /// <summary>One piece of the line: an arc (a point for the two ends) with where the line reaches and leaves it.</summary>
    public struct Segment
    {
        public Arc Arc;
        public Vector3 EnterPoint;
        public Vector3 ExitPoint;

        /// <summary>Road position of the arc's middle.</summary>
        public PosOnSpline ApexOnRoad;
    }
}
