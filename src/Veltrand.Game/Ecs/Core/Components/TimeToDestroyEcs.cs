using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Baked: when the entity is destroyed.
/// </summary>
public struct TimeToDestroyEcs : IComponentData
{
    /// <summary>Seconds of the engine clock.</summary>
    public double Time;
}
