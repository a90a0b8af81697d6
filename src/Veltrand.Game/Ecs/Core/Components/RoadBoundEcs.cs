using System.Numerics;
using Veltrand.CoreGamePlay;
using Veltrand.Engine.Entities;
using static Veltrand.Core.MathUtils;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// A car's binding to the road, written every step. Compares by PosOnRoad.
/// </summary>
public struct RoadBoundEcs : IComponentData, IComparable<RoadBoundEcs>
{
    public bool IsCar;

    /// <summary>Not a bot.</summary>
    public bool IsPlayer;

    public bool IsFinished;

    /// <summary>Road position at the car's front-axle probe.</summary>
    public PosOnSpline PosOnRoad;

    /// <summary>The road point there.</summary>
    public Vector3 SplinePoint;

    /// <summary>Road direction.</summary>
    public NormVec3 LaneDir;

    /// <summary>Road right.</summary>
    public NormVec3 RightDir;

    /// <summary>Road normal.</summary>
    public NormVec3 Normal;

    /// <summary>Lateral offset from the road line in metres, positive to the right.</summary>
    public float LaneShift;

    /// <summary>Velocity along LaneDir, m/s.</summary>
    public float LaneSpeed;

    /// <summary>Velocity along RightDir, m/s.</summary>
    public float SideSpeed;

    /// <summary>m/s.</summary>
    public float Speed;

    /// <summary>Road width to the right of its line, metres.</summary>
    public float RightExtent;

    /// <summary>Road width to the left of its line, metres.</summary>
    public float LeftExtent;

    /// <summary>Road order: by <see cref="PosOnRoad"/>, the smaller distance first; equal distances compare equal.</summary>
    public readonly int CompareTo(RoadBoundEcs other) => PosOnRoad.CompareTo(other.PosOnRoad);
}
