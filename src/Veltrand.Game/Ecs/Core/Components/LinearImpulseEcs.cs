using System.Numerics;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Zeroed each step; read by nobody.
/// </summary>
public struct LinearImpulseEcs : IComponentData
{
    public Vector3 Value;
}
