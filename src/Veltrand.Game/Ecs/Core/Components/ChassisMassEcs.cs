using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The car blob's mass.
/// </summary>
public struct ChassisMassEcs : IComponentData
{
    /// <summary>kg.</summary>
    public float Value;
}
