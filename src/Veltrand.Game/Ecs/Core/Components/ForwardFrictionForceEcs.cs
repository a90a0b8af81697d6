using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Forward coefficient times load; zeroed each step.
/// </summary>
public struct ForwardFrictionForceEcs : IComponentData
{
    /// <summary>Newtons, at least 0.</summary>
    public float Value;
}
