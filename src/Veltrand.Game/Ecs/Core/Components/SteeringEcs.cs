using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The car's steering command.
/// </summary>
public struct SteeringEcs : IComponentData
{
    /// <summary>-1..1.</summary>
    public float Value;
}
