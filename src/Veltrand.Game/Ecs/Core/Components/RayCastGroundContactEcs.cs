using System.Numerics;
using Veltrand.Engine.Entities;
using static Veltrand.Core.MathUtils;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The ground ray's accepted hit (switched each step).
/// </summary>
public struct RayCastGroundContactEcs : IComponentData, IEnableableComponent
{
    public Vector3 WorldPoint;

    public NormVec3 WorldNormal;
}
