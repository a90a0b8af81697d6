using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Anti-roll bar.
/// </summary>
public struct ArbEcs : IComponentData
{
    /// <summary>Stiffness.</summary>
    public float Spring;
}
