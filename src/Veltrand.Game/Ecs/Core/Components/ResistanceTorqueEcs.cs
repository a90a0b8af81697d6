using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Resisting torque; no system sets it; zeroed each step.
/// </summary>
public struct ResistanceTorqueEcs : IComponentData
{
    /// <summary>N m, at least 0.</summary>
    public float AbsTorque;
}
