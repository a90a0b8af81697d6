/*
 * Turns an authored spline into the arrays of a RoadBlob. ConstructRoadBlob checks its input, then
 * walks the curves in order, passing one running distance through Approximate, so distances and
 * corners count from the start of the road. Corners are thinned once all curves are done, and the
 * knots are built before BuildCells, which cuts each curve's area at its knot planes. GridBase
 * fixes the grid's origin and the border that BuildCells searches around a curve. Curve indices
 * tie the parts together: curve i runs from knot i to knot i + 1.
 */
using System.Numerics;
using Veltrand.Core;
using Veltrand.CoreGamePlay;

namespace Veltrand.Ecs.Roads;

/// <summary>Baking of the road blob from the authored spline. Runs when a track scene loads; not for hot paths.</summary>
public static class CarSplineUtils
{
    /// <summary>Corners closer than this along the road are thinned to the sharper one.</summary>
    public const float CornerThinningDistance = 20f;

    /// <summary>
    /// Bakes <paramref name="spline"/> (world space) into a road blob: curves sampled every
    /// <paramref name="segmentLength"/> metres (at least two samples each), corners sharper than
    /// <paramref name="turnRadiusThreshold"/>, knots with both extents at <paramref name="maxRoadExtent"/>, and a grid of
    /// <paramref name="cellSize"/> cells listing the curves that may pass within each.
    /// </summary>
    /// <exception cref="ArgumentException">Fewer than two knots, too many curves, or a parameter that is not positive.</exception>
    public static RoadBlob ConstructRoadBlob(RoadSpline spline, float cellSize, float maxRoadExtent, float segmentLength, float turnRadiusThreshold)
    {
        ArgumentNullException.ThrowIfNull(spline);
        var count = spline.CurveCount;
        if (count < 1)
        {
            throw new ArgumentException($"A road spline needs at least two knots, not {spline.Knots.Count}", nameof(spline));
        }

        // Cells store curve indices as ushort, so the highest index is 65535 and 65536 curves
        // still fit.
        if (count > ushort.MaxValue + 1)
        {
            throw new ArgumentException($"A road has at most {ushort.MaxValue + 1} curves, not {count}", nameof(spline));
        }

        Positive(cellSize, nameof(cellSize));
        Positive(segmentLength, nameof(segmentLength));
        Positive(turnRadiusThreshold, nameof(turnRadiusThreshold));
        // Written as a negated comparison so that NaN is rejected too.
        if (!(maxRoadExtent >= 0f))
        {
            throw new ArgumentException($"{nameof(maxRoadExtent)} must be 0 or more, not {maxRoadExtent}", nameof(maxRoadExtent));
        }

        var curves = new BezierCurve[count];
        var approxes = new CurveApprox[count];
        var ends = new float[count];
        var corners = new List<RaceCorner>();
        // Curvature is the inverse of the radius: a threshold of 50 m becomes 0.02, and a tighter
        // turn has a larger value.
        var curvatureThreshold = 1f / turnRadiusThreshold;
        var distance = 0f;
        for (var i = 0; i < count; i++)
        {
            curves[i] = spline.GetCurve(i);
            approxes[i] = Approximate(spline, i, curves[i], segmentLength, curvatureThreshold, ref distance, corners);
            // The running distance after curve i, so the array ascends and its last entry is the
            // sampled length of the road.
            ends[i] = distance;
        }

        ThinCorners(corners);

        var knots = new Knot[count + 1];
        for (var i = 0; i <= count; i++)
        {
            var knot = spline.Knots[i];
            // Only the level part of the heading is used for the plane, so the side of a knot a
            // point lies on does not depend on height.
            var forward = knot.Forward;
            knots[i] = new Knot
            {
                Position = knot.Position,
                PlaneDir = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z)),
                Normal = knot.Up,
                LeftExtent = maxRoadExtent,
                RightExtent = maxRoadExtent,
            };
        }

        var basePosition = GridBase(knots[0].Position, curves, cellSize, maxRoadExtent, out var border);
        BuildCells(curves, knots, basePosition, cellSize, maxRoadExtent, segmentLength, border, out var cells, out var keys);
        return new RoadBlob(curves, ends, approxes, [.. corners], knots, cells, keys, cellSize, basePosition);
    }

    /// <summary>
    /// The smallest squared distance from <paramref name="point"/> to the curve's points sampled every
    /// <paramref name="segmentLength"/> metres (at least both ends), and the nearest of those points.
    /// </summary>
    public static float ApproxMinDistanceSqPointToCurve(BezierCurve curve, Vector3 point, float segmentLength, out Vector3 nearest)
    {
        // Only the samples are measured, so the result can be larger than the true distance to the
        // curve, never smaller apart from rounding.
        var m = SampleCount(curve, segmentLength);
        var best = float.PositiveInfinity;
        nearest = curve.P0;
        for (var k = 0; k < m; k++)
        {
            var p = curve.EvaluatePosition(k / (float)(m - 1));
            var sq = Vector3.DistanceSquared(p, point);
            if (sq < best)
            {
                best = sq;
                nearest = p;
            }
        }

        return best;
    }

    /// <summary>
    /// Removes, from the last corner down, the flatter of two corners closer than 20 m (the later one on equal
    /// curvature). The list stays ascending.
    /// </summary>
    public static void ThinCorners(List<RaceCorner> corners)
    {
        // Needs a list ascending by distance. Going down, the survivor of a pair moves to or stays
        // at i - 1 and is next compared with the corner before it. With corners at 100, 110 and
        // 135 m and curvatures 0.02, 0.03 and 0.01, the last two are 25 m apart and stay, then the
        // one at 100 goes.
        for (var i = corners.Count - 1; i >= 1 && i < corners.Count; i--)
        {
            if (corners[i].ApexPos.Distance - corners[i - 1].ApexPos.Distance < CornerThinningDistance)
            {
                corners.RemoveAt(corners[i].Curvature > corners[i - 1].Curvature ? i - 1 : i);
            }
        }
    }

    // A curve shorter than one segment, or of no length at all, still gets its two end samples: the parameters
    // i/(N−1) need N ≥ 2.
    private static int SampleCount(BezierCurve curve, float segmentLength)
    {
        var length = curve.ApproximateLength();
        // The quotient is a number of samples, not of gaps: 45 m at 10 m gives 5 samples and 4
        // gaps of about 11 m. A length that is not finite skips the cast and gets the minimum.
        var n = float.IsFinite(length) ? (int)MathF.Ceiling(length / segmentLength) : 0;
        return Math.Max(2, n);
    }

    /// <summary>
    /// Samples one curve, moves the road distance on by its chord lengths and adds at most one
    /// corner, at the sample of highest curvature.
    /// </summary>
    private static CurveApprox Approximate(RoadSpline spline, int index, BezierCurve curve, float segmentLength, float curvatureThreshold, ref float distance, List<RaceCorner> corners)
    {
        var n = SampleCount(curve, segmentLength);
        var times = new float[n];
        var distances = new float[n];
        var samples = new CurveSample[n];
        var previous = curve.EvaluatePosition(0f);
        var best = 0f;
        var apexT = 0f;
        var apexDistance = 0f;
        for (var k = 0; k < n; k++)
        {
            var t = k / (float)(n - 1);
            var p = curve.EvaluatePosition(t);
            times[k] = t;
            // The first sample adds nothing, as previous is the same point, so a curve starts at
            // the distance where the one before it ended.
            distance += Vector3.Distance(p, previous);
            distances[k] = distance;
            samples[k] = new CurveSample(p, curve.EvaluateTangent(t), spline.GetUp(index, t));
            var curvature = curve.EvaluateCurvature(t);
            // Strictly greater, so the first of equal peaks is kept and a straight curve leaves
            // best at 0.
            if (curvature > best)
            {
                best = curvature;
                apexT = t;
                apexDistance = distance;
            }

            previous = p;
        }

        if (best > curvatureThreshold)
        {
            var apex = curve.EvaluatePosition(apexT);
            var tangent = curve.EvaluateTangent(apexT);
            var center = CarCurveUtils.EvaluateCurvatureCenter(curve, apexT) ?? apex;
            // The stored curvature blends the peak with both ends, and this is what ThinCorners
            // compares. A peak of 0.03 between straight ends is stored as 0.018, while a constant
            // 0.02 stays 0.02. The turn sign comes from a cross product in the x-z plane: heading
            // along +z with the centre towards +x gives 1.
            corners.Add(new RaceCorner
            {
                ApexPos = new PosOnSpline(apexDistance),
                Curvature = (0.6f * best) + (0.2f * (curve.EvaluateCurvature(0f) + curve.EvaluateCurvature(1f))),
                Center = center,
                TurnDir = (tangent.Z * (center.X - apex.X)) - (tangent.X * (center.Z - apex.Z)) > 0f ? 1f : -1f,
            });
        }

        return new CurveApprox(times, distances, samples);
    }

    private static Vector3 GridBase(Vector3 firstKnot, BezierCurve[] curves, float cellSize, float maxRoadExtent, out int border)
    {
        var min = firstKnot;
        foreach (var c in curves)
        {
            // A Bezier curve stays within the hull of its control points, so their minimum bounds
            // it without sampling.
            min = Vector3.Min(min, Vector3.Min(Vector3.Min(c.P0, c.P1), Vector3.Min(c.P2, c.P3)));
        }

        // The remainder snaps towards zero, which for negative values can land above the minimum;
        // the extra cell beyond the border makes up for it. With cells of 20 and an extent of 15,
        // the border is 1 and a minimum x of -33.5 becomes -34, then -20, then -60, which leaves
        // the minimum in cell 1.
        var m = new Vector3(MathF.Floor(min.X), MathF.Floor(min.Y), MathF.Floor(min.Z));
        border = (int)MathF.Ceiling(maxRoadExtent / cellSize);

        // C#'s % on floats keeps the sign of its first operand, as fmod does.
        return new Vector3(
            m.X - (m.X % cellSize) - ((border + 1) * cellSize),
            m.Y - (m.Y % cellSize),
            m.Z - (m.Z % cellSize) - ((border + 1) * cellSize));
    }

    private static void BuildCells(BezierCurve[] curves, Knot[] knots, Vector3 basePosition, float cellSize, float maxRoadExtent, float segmentLength, int border, out Cell[] cells, out int[] keys)
    {
        var halfDiagonal = cellSize * 1.4142135f * 0.5f;
        // One half diagonal covers the way from a cell's centre to its corner; the second is
        // margin, as the distance tested runs to samples only. Cells of 20 with an extent of 15
        // reach about 43.3.
        var reach = (2f * halfDiagonal) + maxRoadExtent;
        var lists = new Dictionary<int, (CellPos Cell, List<ushort> Curves)>();
        for (var i = 0; i < curves.Length; i++)
        {
            var c = curves[i];
            var lo = ToCell(basePosition, cellSize, Vector3.Min(Vector3.Min(c.P0, c.P1), Vector3.Min(c.P2, c.P3)));
            var hi = ToCell(basePosition, cellSize, Vector3.Max(Vector3.Max(c.P0, c.P1), Vector3.Max(c.P2, c.P3)));
            // CellPos.Y counts cells along z. This is checked before any cell of the curve is
            // added, so two cells cannot end up sharing a key.
            if (hi.Y + border >= CellPos.RowStride)
            {
                throw new ArgumentException($"The road reaches {hi.Y + border} cells along z from its grid corner; keys stay unique only below {CellPos.RowStride}: use bigger cells");
            }

            for (var x = Math.Max(lo.X - border, 0); x <= hi.X + border; x++)
            {
                for (var y = Math.Max(lo.Y - border, 0); y <= hi.Y + border; y++)
                {
                    var cell = new CellPos(x, y);
                    var center = RoadBlob.CellCenter(basePosition, cellSize, cell);
                    // A cell is dropped when it is too far from the curve, or when its centre lies
                    // more than half a diagonal before the start plane or past the end plane. That
                    // tolerance lets a cell on a knot list the curves on both sides.
                    if (ApproxMinDistanceSqPointToCurve(c, center, segmentLength, out _) > reach * reach
                        || Vector3.Dot(center - knots[i].Position, knots[i].PlaneDir) < -halfDiagonal
                        || Vector3.Dot(center - knots[i + 1].Position, knots[i + 1].PlaneDir) > halfDiagonal)
                    {
                        continue;
                    }

                    if (!lists.TryGetValue(cell.Key, out var entry))
                    {
                        lists[cell.Key] = entry = (cell, []);
                    }

                    // The entry is a copied tuple, but its list is a reference, so this adds to
                    // the list in the dictionary. Curves are visited in order, so a cell's indices
                    // ascend.
                    entry.Curves.Add((ushort)i);
                }
            }
        }

        // The keys are sorted and the cells follow the same order, so keys[k] belongs to cells[k].
        keys = [.. lists.Keys.Order()];
        cells = new Cell[keys.Length];
        for (var k = 0; k < keys.Length; k++)
        {
            var entry = lists[keys[k]];
            cells[k] = new Cell(entry.Cell, [.. entry.Curves]);
        }
    }

    /// <summary>
    /// Floor rather than a plain cast, so a point just below the base falls in cell -1 and not in
    /// cell 0.
    /// </summary>
    private static CellPos ToCell(Vector3 basePosition, float cellSize, Vector3 point) => new(
        (int)MathF.Floor((point.X - basePosition.X) / cellSize),
        (int)MathF.Floor((point.Z - basePosition.Z) / cellSize));

    private static void Positive(float value, string name)
    {
        // The negated test also rejects NaN, which would pass a check for value <= 0.
        if (!(value > 0f))
        {
            throw new ArgumentException($"{name} must be above 0, not {value}", name);
        }
    }
}
