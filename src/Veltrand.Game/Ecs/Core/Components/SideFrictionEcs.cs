using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Side friction coefficient.
/// </summary>
public struct SideFrictionEcs : IComponentData
{
    public float Value;
}
