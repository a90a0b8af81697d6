using Veltrand.Core;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// A bot driver's timers and learned braking.
/// </summary>
public struct CarAiStateEcs : IComponentData
{
    public CoolDown ChangeLaneCD;

    public CoolDown AccelerationCD;

    public CoolDown BrakeCD;

    /// <summary>Lane speed of the previous step, m/s.</summary>
    public float LastLaneSpeed;

    /// <summary>Smoothed acceleration along the lane, m/s^2.</summary>
    public float LaneAcceleration;

    /// <summary>How far a pedal moves per step.</summary>
    public float PedalsPressPerFrame;

    public float DeccelPerBrakeSum;

    public int DeccelPerBrakeCount;

    /// <summary>Learned deceleration of full braking, m/s^2.</summary>
    public float AvarageDecceleration;
}
