using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// On a car: the largest steering angle among its wheels; on a steerable wheel: its steering limit.
/// </summary>
public struct MaxSteeringAngleEcs : IComponentData
{
    /// <summary>Radians.</summary>
    public float Value;
}
