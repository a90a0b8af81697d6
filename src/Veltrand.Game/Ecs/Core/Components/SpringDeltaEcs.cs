using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Spring compression, positive when compressed.
/// </summary>
public struct SpringDeltaEcs : IComponentData
{
    /// <summary>Metres.</summary>
    public float Value;
}
