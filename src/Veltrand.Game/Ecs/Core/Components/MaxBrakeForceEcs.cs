using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The car's brake-force skill times the axle's brake multiplier.
/// </summary>
public struct MaxBrakeForceEcs : IComponentData
{
    public float Value;
}
