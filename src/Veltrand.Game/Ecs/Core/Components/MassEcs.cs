using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The car blob's mass; the rigid body gets this minus CarBuilderSettingsEcs.BaseCarBodyMass.
/// </summary>
public struct MassEcs : IComponentData
{
    /// <summary>kg.</summary>
    public float Value;
}
