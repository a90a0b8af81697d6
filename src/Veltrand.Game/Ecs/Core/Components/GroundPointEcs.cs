using System.Numerics;
using Veltrand.Engine.Entities;
using static Veltrand.Core.MathUtils;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Ground point under the car (world).
/// </summary>
public struct GroundPointEcs : IComponentData
{
    public Vector3 Point;

    public NormVec3 Normal;
}
