using System.Numerics;
using Veltrand.Core;
using Veltrand.CoreGamePlay;
using static Veltrand.Core.MathUtils;

namespace Veltrand.Ecs.Roads;

public sealed partial class RoadBlob
{
    /// <summary>The last curve end distance, metres.</summary>
    public float RoadLength => _curveEndDistances[^1];

    /// <summary>The same as <see cref="RoadLength"/>.</summary>
    public float SplineLength => RoadLength;

    public PosOnSpline StartPos => new(0f);

    public PosOnSpline EndPos => new(RoadLength);

    public static float GetDistanceTo(PosOnSpline pos) => pos.Distance;

    /// <summary>b − a along the road.</summary>
    public static float GetSignedDistance(PosOnSpline a, PosOnSpline b) => b.Distance - a.Distance;

    /// <summary>The position <paramref name="distance"/> metres beyond <paramref name="from"/>, clamped to the road; NaN gives the road's end.</summary>
    public PosOnSpline AheadPos(PosOnSpline from, float distance)
    {
        var v = from.Distance + distance;
        if (v > RoadLength || float.IsNaN(v))
        {
            v = RoadLength;
        }

        if (v < 0f)
        {
            v = 0f;
        }

        return new PosOnSpline(v);
    }

    /// <summary>The curve and its parameter at a road distance; distances outside the road clamp to its ends.</summary>
    public void SplineToCurveByDistance(float distance, out int curveIndex, out float t)
    {
        if (distance < 0f)
        {
            curveIndex = 0;
            t = 0f;
            return;
        }

        var last = _curves.Length - 1;
        if (distance > RoadLength)
        {
            curveIndex = last;
            t = 1f;
            return;
        }

        if (distance <= _curveEndDistances[0])
        {
            curveIndex = 0;
        }
        else
        {
            // An end distance of any curve but the first falls at the start of the next curve.
            var k = Utils.BinarySearch(CurveEndDistances, distance);
            curveIndex = k == last ? k : k + 1;
        }

        ref readonly var approx = ref _curveApproxes[curveIndex];
        var distances = approx.Distances;
        var times = approx.Times;
        var j = Utils.BinarySearch(distances, distance);
        t = times[j];
        if (j < distances.Length - 1)
        {
            var span = distances[j + 1] - distances[j];
            if (span > CarConstants.Epsilon)
            {
                t = times[j] + ((times[j + 1] - times[j]) * (distance - distances[j]) / span);
            }
        }
    }

    /// <summary>The point of curve <paramref name="curveIndex"/> (clamped to the road's curves) at <paramref name="t"/>.</summary>
    public Vector3 EvaluatePointOnCurve(int curveIndex, float t) => _curves[ClampCurve(curveIndex)].EvaluatePosition(t);

    /// <summary>The derivative of curve <paramref name="curveIndex"/> (clamped) at <paramref name="t"/>.</summary>
    public Vector3 EvaluateTangentOnCurve(int curveIndex, float t) => _curves[ClampCurve(curveIndex)].EvaluateTangent(t);

    /// <summary>
    /// The road frame at <paramref name="distance"/>. The frame keeps the distance as given; the point clamps to
    /// the road and the extents extrapolate beyond a curve's ends.
    /// </summary>
    public FrameOnCurve EvaluateFrameOnCurve(float distance)
    {
        SplineToCurveByDistance(distance, out var i, out var t);
        ref readonly var curve = ref _curves[i];
        var tangent = curve.EvaluateTangent(t);
        if (tangent.LengthSquared() < 1e-12f)
        {
            // A curve collapsed to a point has no tangent: its knot's forward still says where the road goes.
            tangent = _knots[i].PlaneDir;
        }

        var dir = NormVec3.Normalized(tangent);
        CarCurveUtils.EvaluatePlaneTangentNorm(dir.V, out var right, out var normal);
        var distances = _curveApproxes[i].Distances;
        var d0 = distances[0];
        var length = distances[^1] - d0;

        // A zero-length curve takes its start knot's extents rather than dividing by its length.
        var u = length > CarConstants.Epsilon ? (distance - d0) / length : 0f;
        ref readonly var k0 = ref _knots[i];
        ref readonly var k1 = ref _knots[i + 1];
        return new FrameOnCurve
        {
            PosOnSpline = new PosOnSpline(distance),
            Position = curve.EvaluatePosition(t),
            Dir = dir,
            Normal = normal,
            RightDir = right,
            LeftExtent = k0.LeftExtent + ((k1.LeftExtent - k0.LeftExtent) * u),
            RightExtent = k0.RightExtent + ((k1.RightExtent - k0.RightExtent) * u),
        };
    }

    /// <summary>The grid cell holding <paramref name="point"/> (world space; height ignored).</summary>
    public CellPos PointToCell(Vector3 point) => new(
        (int)MathF.Floor((point.X - SplineBasePosition.X) / CellSize),
        (int)MathF.Floor((point.Z - SplineBasePosition.Z) / CellSize));

    /// <summary>The centre of a cell at the grid's base height.</summary>
    public Vector3 CellCenter(CellPos cell) => CellCenter(SplineBasePosition, CellSize, cell);

    internal static Vector3 CellCenter(Vector3 basePosition, float cellSize, CellPos cell) => new(
        basePosition.X + ((cell.X + 0.5f) * cellSize),
        basePosition.Y,
        basePosition.Z + ((cell.Y + 0.5f) * cellSize));

    /// <summary>
    /// The road position nearest to <paramref name="point"/>, or null when the point lies outside every listed
    /// cell or outside the knot planes of every curve of its cell; <paramref name="nearestPoint"/> is the road
    /// point at that position (zero when there is none). Where a road passes near itself, the nearest of the
    /// candidate curves wins (the first of equally near ones). Allocates nothing.
    /// </summary>
    public PosOnSpline? GetNearestPoint(Vector3 point, out Vector3 nearestPoint)
    {
        nearestPoint = Vector3.Zero;
        var cell = PointToCell(point);
        var k = Utils.BinarySearch(CellHashes, cell.Key);
        if ((uint)k >= (uint)_cells.Length || _cells[k].CellPos != cell)
        {
            return null;
        }

        PosOnSpline? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var index in _cells[k].CurveIndices)
        {
            ref readonly var start = ref _knots[index];
            ref readonly var end = ref _knots[index + 1];
            if (Vector3.Dot(point - start.Position, start.PlaneDir) < 0f || Vector3.Dot(point - end.Position, end.PlaneDir) > 0f)
            {
                continue;
            }

            var pos = GetNearestPointOnCurve(index, point, out var candidate, out var distance);
            if (distance < bestDistance || best is null)
            {
                best = pos;
                bestDistance = distance;
                nearestPoint = candidate;
            }
        }

        return best;
    }

    /// <summary>
    /// The road position of the point of curve <paramref name="curveIndex"/> nearest to <paramref name="point"/>,
    /// measured over the curve's samples; the position extends the nearest segment unclamped, so it may lie a
    /// little before or after it. <paramref name="distance"/> is from the query point to <paramref name="nearestPoint"/>.
    /// </summary>
    public PosOnSpline GetNearestPointOnCurve(int curveIndex, Vector3 point, out Vector3 nearestPoint, out float distance)
    {
        ref readonly var approx = ref _curveApproxes[curveIndex];
        var samples = approx.Samples;
        var distances = approx.Distances;
        var directions = approx.SegmentDirections;
        var lengths = approx.SegmentLengths;
        var paths = approx.PathLengths;
        var segments = directions.Length;
        var bound = NearestSampleDistance(samples, point);
        var bestSq = float.PositiveInfinity;
        var bestPos = distances[0];
        nearestPoint = samples[0].Position;
        for (var first = 0; first < segments; first += NearestBlock)
        {
            // Every point of the block lies within its path length of its first sample: when even the nearest of
            // them would be farther than a sample already seen, no segment of the block can be the nearest.
            var last = Math.Min(first + NearestBlock, segments);
            var reach = bound + NearestMargin + (paths[last] - paths[first]);
            if (Vector3.DistanceSquared(samples[first].Position, point) > reach * reach)
            {
                continue;
            }

            for (var j = first; j < last; j++)
            {
                var a = samples[j].Position;
                var len = lengths[j];
                var n = directions[j];
                var s = Vector3.Dot(point - a, n);
                var candidate = a + (n * Math.Clamp(s, 0f, len));
                var sq = Vector3.DistanceSquared(candidate, point);
                if (sq < bestSq)
                {
                    bestSq = sq;
                    bestPos = distances[j] + s;
                    nearestPoint = candidate;
                }
            }
        }

        distance = MathF.Sqrt(bestSq);
        return new PosOnSpline(bestPos);
    }

    // Segments per block of the nearest-point search, and how much farther than the nearest sample seen a block
    // must be to be passed over: far more than the rounding of the path lengths and distances.
    private const int NearestBlock = 4;
    private const float NearestMargin = 0.05f;

    /// <summary>The distance to the nearest of the blocks' first samples and the last sample: the answer is no farther.</summary>
    private static float NearestSampleDistance(ReadOnlySpan<CurveSample> samples, Vector3 point)
    {
        var nearest = Vector3.DistanceSquared(samples[^1].Position, point);
        for (var j = 0; j < samples.Length - 1; j += NearestBlock)
        {
            nearest = MathF.Min(nearest, Vector3.DistanceSquared(samples[j].Position, point));
        }

        return MathF.Sqrt(nearest);
    }

    private int ClampCurve(int curveIndex) => Math.Clamp(curveIndex, 0, _curves.Length - 1);
}
