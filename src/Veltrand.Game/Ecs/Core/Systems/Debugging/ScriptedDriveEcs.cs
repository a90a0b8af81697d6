using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems.Debugging;

/// <summary>
/// On a car body: what <see cref="ScriptedDriverSystem"/> hands its wheels each fixed step. Tests and scenes change
/// it between steps to script a drive.
/// </summary>
public struct ScriptedDriveEcs : IComponentData
{
    /// <summary>N·m on each driven wheel; signed, negative drives backward.</summary>
    public float MotorTorque;

    /// <summary>Bit i drives the i-th wheel of the car's wheel list.</summary>
    public uint DrivenWheels;

    /// <summary>0..1 of each wheel's full brake torque (its brake force × its radius).</summary>
    public float Brake;

    /// <summary>Radians on every steerable wheel, positive to the right.</summary>
    public float SteeringAngle;
}
