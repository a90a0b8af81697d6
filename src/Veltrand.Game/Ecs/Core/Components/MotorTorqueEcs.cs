using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Drive torque of a driven wheel; zeroed each step.
/// </summary>
public struct MotorTorqueEcs : IComponentData
{
    /// <summary>N m, signed.</summary>
    public float Value;
}
