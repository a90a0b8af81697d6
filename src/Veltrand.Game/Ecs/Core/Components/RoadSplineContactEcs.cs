using System.Numerics;
using Veltrand.Engine.Entities;
using static Veltrand.Core.MathUtils;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The ray's hit with the level plane at the nearest road point's height (switched each step).
/// </summary>
public struct RoadSplineContactEcs : IComponentData, IEnableableComponent
{
    public Vector3 WorldPoint;

    /// <summary>The car's road normal.</summary>
    public NormVec3 WorldNormal;
}
