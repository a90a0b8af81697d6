using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The car's nitro; absent when the car's maximum nitro duration is not positive.
/// </summary>
public struct NitroEcs : IComponentData
{
    /// <summary>Full charge.</summary>
    public TimeSpan MaxDuration;

    /// <summary>Time to recharge from empty.</summary>
    public TimeSpan RechargeTime;

    /// <summary>Top speed while burning, m/s.</summary>
    public float MaxSpeed;

    /// <summary>Seconds.</summary>
    public float TimeToMaxSpeed;

    /// <summary>Charge gained per unit of drift time.</summary>
    public float ChargeByDriftFactor;
}
