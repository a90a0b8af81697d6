using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Speed-dependent limit factor on the steering.
/// </summary>
public struct MaxSteeringFactorEcs : IComponentData
{
    public float Value;
}
