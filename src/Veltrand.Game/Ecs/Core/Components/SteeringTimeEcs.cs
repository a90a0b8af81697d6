using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Time to full steering (the steering-time skill).
/// </summary>
public struct SteeringTimeEcs : IComponentData
{
    /// <summary>Seconds.</summary>
    public float Value;
}
