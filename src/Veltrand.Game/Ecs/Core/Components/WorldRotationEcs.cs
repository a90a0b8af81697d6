using System.Numerics;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The wheel's world rotation including steering (+Z rolls, +X is the axle).
/// </summary>
public struct WorldRotationEcs : IComponentData
{
    public Quaternion Value;
}
