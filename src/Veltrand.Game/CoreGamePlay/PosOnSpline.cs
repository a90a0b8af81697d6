namespace Veltrand.CoreGamePlay;

/// <summary>
/// A position along the road: metres from the road's start. Ordered by <see cref="Distance"/>, with NaN before
/// every number and equal to NaN (the order of <see cref="float.CompareTo(float)"/>); the comparison operators
/// follow the same order.
/// </summary>
public struct PosOnSpline : IComparable<PosOnSpline>, IComparable
{
    public float Distance;

    public PosOnSpline(float distance) => Distance = distance;

    public readonly int CompareTo(PosOnSpline other) => Distance.CompareTo(other.Distance);

    /// <summary>Ranks the position after null; any other type than <see cref="PosOnSpline"/> is an argument error.</summary>
    public readonly int CompareTo(object? obj) => obj switch
    {
        null => 1,
        PosOnSpline other => CompareTo(other),
        _ => throw new ArgumentException("Object must be of type PosOnSpline", nameof(obj)),
    };

    public static bool operator <(PosOnSpline a, PosOnSpline b) => a.CompareTo(b) < 0;

    public static bool operator >(PosOnSpline a, PosOnSpline b) => a.CompareTo(b) > 0;

    public static bool operator <=(PosOnSpline a, PosOnSpline b) => a.CompareTo(b) <= 0;

    public static bool operator >=(PosOnSpline a, PosOnSpline b) => a.CompareTo(b) >= 0;

    public override readonly string ToString() => $"{Distance} m";
}
