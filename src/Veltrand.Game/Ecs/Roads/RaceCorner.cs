using System.Numerics;
using Veltrand.CoreGamePlay;

namespace Veltrand.Ecs.Roads;

/// <summary>
/// A corner of the road or of the racing line, ordered by <see cref="ApexPos"/>. <see cref="TurnDir"/> is +1 for a
/// right turn (centre on the right), −1 for a left one. Corners found when baking the road have enter and exit 0.
/// </summary>
public struct RaceCorner : IComparable<RaceCorner>, IComparable<PosOnSpline>
{
    public PosOnSpline ApexPos;

    /// <summary>1/m.</summary>
    public float Curvature;

    public Vector3 Center;
    public float TurnDir;
    public PosOnSpline EnterPos;
    public PosOnSpline ExitPos;

    public readonly int CompareTo(RaceCorner other) => ApexPos.CompareTo(other.ApexPos);

    public readonly int CompareTo(PosOnSpline other) => ApexPos.CompareTo(other);
}
