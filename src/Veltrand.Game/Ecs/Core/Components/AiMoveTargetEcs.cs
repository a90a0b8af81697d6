using System.Numerics;
using Veltrand.CoreGamePlay;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// A bot's move target on the road.
/// </summary>
public struct AiMoveTargetEcs : IComponentData, IEnableableComponent
{
    public PosOnSpline CurvePoint;

    public Vector3 PositionOnCurve;

    public Vector3 LanePlaneDir;

    public Vector3 RightPlaneDir;

    /// <summary>Usable road width at the target, metres.</summary>
    public float RightExtent;

    /// <summary>Metres.</summary>
    public float LeftExtent;
}
