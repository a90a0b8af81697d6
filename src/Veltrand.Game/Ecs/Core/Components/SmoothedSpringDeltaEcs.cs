using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Read and written by nobody.
/// </summary>
public struct SmoothedSpringDeltaEcs : IComponentData
{
    public float Value;
}
