using System.Numerics;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The car body's velocity at the wheel's mount point; read by nobody.
/// </summary>
public struct WorldLinearVelocityEcs : IComponentData
{
    /// <summary>m/s.</summary>
    public Vector3 Value;
}
