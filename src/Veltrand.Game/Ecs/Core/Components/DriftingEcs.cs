using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// State of the optional drift path.
/// </summary>
public struct DriftingEcs : IComponentData, IEnableableComponent
{
    /// <summary>Radians.</summary>
    public float MaxDriftAngle;

    public float MinSteer;

    /// <summary>m/s.</summary>
    public float MinForwardSpeed;

    /// <summary>1 while the drift angle is within MaxDriftAngle, else 0.</summary>
    public float DriftingFactor;

    /// <summary>Signed horizontal angle from the velocity to the forward axis, radians.</summary>
    public float CurrentDriftingAngle;

    public float DriftFrictionAdd;

    public float DriftFrictionMul;
}
