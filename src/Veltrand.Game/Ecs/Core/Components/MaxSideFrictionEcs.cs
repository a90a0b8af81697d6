using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Largest side friction coefficient of the wheel.
/// </summary>
public struct MaxSideFrictionEcs : IComponentData
{
    public float Value;
}
