using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Main spring of the suspension.
/// </summary>
public struct SpringEcs : IComponentData
{
    /// <summary>Stiffness.</summary>
    public float Spring;

    /// <summary>Metres.</summary>
    public float Length;
}
