using System.Numerics;
using Veltrand.Engine.Entities;
using static Veltrand.Core.MathUtils;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Where the wheel's impulses act (switched each step).
/// </summary>
public struct GroundContactEcs : IComponentData, IEnableableComponent
{
    public Vector3 WorldPoint;

    public NormVec3 WorldNormal;

    /// <summary>The road height was clamped toward the ray hit.</summary>
    public bool Clamped;

    /// <summary>The contact comes from the road plane.</summary>
    public bool Road;
}
