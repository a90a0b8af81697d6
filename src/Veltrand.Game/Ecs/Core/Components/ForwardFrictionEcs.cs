using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Forward friction coefficient; its direction comes from the sign of the slip ratio.
/// </summary>
public struct ForwardFrictionEcs : IComponentData
{
    /// <summary>At least 0.</summary>
    public float Value;
}
