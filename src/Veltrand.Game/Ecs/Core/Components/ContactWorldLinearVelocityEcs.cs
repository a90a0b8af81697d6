using System.Numerics;
using Veltrand.Engine.Entities;
using static Veltrand.Core.MathUtils;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The car body's velocity at the contact point before any friction impulse of the step.
/// </summary>
public struct ContactWorldLinearVelocityEcs : IComponentData
{
    /// <summary>m/s.</summary>
    public Vector3 Velocity;

    public NormVec3 VelocityDir;
}
