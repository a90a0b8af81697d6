using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay.MonoAuthoring;

/// <summary>
/// The road of a track; it stands for the road entity's RoadEcs and its baked road blob. The spline and the
/// bake belong to the road model.
/// </summary>
public sealed partial class RoadAuthoring : IComponentData
{
    /// <summary>Index of a piece's first knot.</summary>
    public const int First = 0;

    /// <summary>Index of a piece's last knot, counted from the end (one from the end).</summary>
    public const int Last = -1;

    /// <summary>Which ends of two consecutive road pieces meet, as (current, next).</summary>
    public static readonly IReadOnlyList<(int Current, int Next)> StartIndices = [(First, Last), (Last, Last), (First, First), (First, Last)];

    /// <summary>Which ends of two consecutive road pieces meet, as (current, prev).</summary>
    public static readonly IReadOnlyList<(int Current, int Prev)> NextIndices = [(First, First), (First, Last), (Last, First), (Last, Last)];

    /// <summary>Metres.</summary>
    public float _width = 20;
}
