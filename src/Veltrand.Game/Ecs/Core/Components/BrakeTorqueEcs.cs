using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Brake or handbrake torque; zeroed each step.
/// </summary>
public struct BrakeTorqueEcs : IComponentData
{
    /// <summary>N m, at least 0.</summary>
    public float AbsTorque;
}
