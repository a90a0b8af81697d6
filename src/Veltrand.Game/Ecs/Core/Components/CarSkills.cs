namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The performance values a car is built with, copied by value into its description and its
/// <see cref="CarEcs.Skills"/>. Speeds are m/s (authored in km/h and converted when the car is described).
/// </summary>
public partial struct CarSkills
{
    /// <summary>Top speed, m/s.</summary>
    public float MaxSpeed;

    public float MaxTorque;

    /// <summary>m/s.</summary>
    public float ReactiveSteeringMaxSpeed;

    /// <summary>Seconds.</summary>
    public float TimeToMaxSpeed;

    /// <summary>Force at the tire's contact; the brake torque is this times the wheel radius.</summary>
    public float MaxBrakeForce;

    /// <summary>Current side-friction skill; used only as a ratio over <see cref="BaseAverageSideFriction"/>.</summary>
    public float AverageSideFriction;

    public float BaseAverageSideFriction;
}
