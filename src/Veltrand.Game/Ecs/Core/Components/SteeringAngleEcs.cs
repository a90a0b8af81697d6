using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Current steering angle of a steerable wheel.
/// </summary>
public struct SteeringAngleEcs : IComponentData
{
    /// <summary>Radians.</summary>
    public float Value;
}
