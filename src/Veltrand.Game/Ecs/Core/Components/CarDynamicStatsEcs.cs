using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Per-step driving statistics of a car body.
/// </summary>
public struct CarDynamicStatsEcs : IComponentData
{
    /// <summary>Signed body velocity along its forward axis, m/s.</summary>
    public float ForwardLineVelocity;
}
