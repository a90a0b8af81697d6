using System.Numerics;
using System.Text.Json.Serialization;
using Veltrand.Core;

namespace Veltrand.Ecs.Roads;

/// <summary>
/// The baked road of a track: a chain of cubic Bézier curves with their road distances, sampled
/// approximations, the knots between them with side extents, the sharp corners found when baking, and a grid
/// of cells that lists the curves near each cell. Read-only once built and shared by every world that loads the
/// track; the extents measured at race start live in a per-world copy (<see cref="WithKnots"/>).
/// In a scene file its value is the authored spline with the bake parameters (<see cref="RoadBlobSource"/>),
/// baked when the file loads.
/// </summary>
[JsonConverter(typeof(RoadBlobJsonConverter))]
public sealed partial class RoadBlob
{
    private readonly BezierCurve[] _curves;
    private readonly float[] _curveEndDistances;
    private readonly CurveApprox[] _curveApproxes;
    private readonly RaceCorner[] _raceCorners;
    private readonly Knot[] _knots;
    private readonly Cell[] _cells;
    private readonly int[] _cellHashes;

    internal RoadBlob(BezierCurve[] curves, float[] curveEndDistances, CurveApprox[] curveApproxes, RaceCorner[] raceCorners, Knot[] knots, Cell[] cells, int[] cellHashes, float cellSize, Vector3 splineBasePosition)
    {
        if (curves.Length == 0 || curveEndDistances.Length != curves.Length || curveApproxes.Length != curves.Length || knots.Length != curves.Length + 1 || cells.Length != cellHashes.Length)
        {
            throw new ArgumentException($"A road needs at least one curve, one end distance and approximation per curve, one knot more than curves and one key per cell ({curves.Length} curves, {knots.Length} knots)");
        }

        _curves = curves;
        _curveEndDistances = curveEndDistances;
        _curveApproxes = curveApproxes;
        _raceCorners = raceCorners;
        _knots = knots;
        _cells = cells;
        _cellHashes = cellHashes;
        CellSize = cellSize;
        SplineBasePosition = splineBasePosition;
    }

    /// <summary>Curve i runs from knot i to knot i+1.</summary>
    public ReadOnlySpan<BezierCurve> Curves => _curves;

    /// <summary>Road distance at the end of each curve; ascending; the last is the road length.</summary>
    public ReadOnlySpan<float> CurveEndDistances => _curveEndDistances;

    public ReadOnlySpan<CurveApprox> CurveApproxes => _curveApproxes;

    /// <summary>The sharp corners found when baking, ascending by apex.</summary>
    public ReadOnlySpan<RaceCorner> RaceCorners => _raceCorners;

    /// <summary>One more than <see cref="Curves"/>.</summary>
    public ReadOnlySpan<Knot> Knots => _knots;

    /// <summary>Only the cells near the road, in the order of <see cref="CellHashes"/>.</summary>
    public ReadOnlySpan<Cell> Cells => _cells;

    /// <summary>The key of each cell (<see cref="CellPos.Key"/>), ascending.</summary>
    public ReadOnlySpan<int> CellHashes => _cellHashes;

    /// <summary>Edge of a square cell, metres.</summary>
    public float CellSize { get; }

    /// <summary>Corner of the grid: cell (0, 0) starts here.</summary>
    public Vector3 SplineBasePosition { get; }

    /// <summary>
    /// A road identical to this one but for its knots (same count): the per-world road whose extents were measured.
    /// Shares everything else, so it costs one knot array.
    /// </summary>
    public RoadBlob WithKnots(ReadOnlySpan<Knot> knots)
    {
        if (knots.Length != _knots.Length)
        {
            throw new ArgumentException($"The road has {_knots.Length} knots, not {knots.Length}", nameof(knots));
        }

        return new RoadBlob(_curves, _curveEndDistances, _curveApproxes, _raceCorners, knots.ToArray(), _cells, _cellHashes, CellSize, SplineBasePosition);
    }
}
