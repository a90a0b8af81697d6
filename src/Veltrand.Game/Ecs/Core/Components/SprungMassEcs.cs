using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Sprung mass; written and read by nobody.
/// </summary>
public struct SprungMassEcs : IComponentData
{
    /// <summary>kg.</summary>
    public float Value;
}
