namespace Veltrand.Ecs.Roads;

/// <summary>
/// What a track scene file writes for its road blob: the authored spline and the bake parameters
/// (metres). <see cref="CarSplineUtils.ConstructRoadBlob"/> turns it into the <see cref="RoadBlob"/>.
/// </summary>
public sealed class RoadBlobSource
{
    public RoadSpline Spline = new();

    /// <summary>Edge of a lookup cell.</summary>
    public float CellSize = 20f;

    /// <summary>Baked half-width to each side, and the farthest a wall is looked for at race start.</summary>
    public float MaxRoadExtent = 14f;

    /// <summary>Sample step along each curve.</summary>
    public float SegmentLength = 1f;

    /// <summary>Turns tighter than this radius become baked race corners.</summary>
    public float TurnRadiusThreshold = 60f;

    public RoadBlob Bake() => CarSplineUtils.ConstructRoadBlob(Spline, CellSize, MaxRoadExtent, SegmentLength, TurnRadiusThreshold);
}
