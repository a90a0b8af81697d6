using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Soft stage of the suspension.
/// </summary>
public struct SoftSpringEcs : IComponentData
{
    /// <summary>Stiffness.</summary>
    public float Spring;

    /// <summary>Metres.</summary>
    public float Length;
}
