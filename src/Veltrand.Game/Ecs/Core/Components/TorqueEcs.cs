using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Torque balance of the wheel; zeroed each step.
/// </summary>
public struct TorqueEcs : IComponentData
{
    /// <summary>N m.</summary>
    public double TorqueImbalance;

    /// <summary>Motor plus resisting torque, N m.</summary>
    public double ActiveTorque;

    /// <summary>The resisting torque opposes the motor torque and is larger.</summary>
    public bool Braking;
}
