using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Side coefficient times load; zeroed each step.
/// </summary>
public struct SideFrictionForceEcs : IComponentData
{
    /// <summary>Newtons.</summary>
    public float Value;
}
