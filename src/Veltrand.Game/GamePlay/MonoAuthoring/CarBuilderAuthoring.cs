using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay.MonoAuthoring;

/// <summary>
/// Bakes CarBuilderSettingsEcs: the two wheel-unit templates here, the constants from the car builder settings
/// asset.
/// </summary>
public sealed class CarBuilderAuthoring : IComponentData
{
    /// <summary>Template of driven or free wheels.</summary>
    public Entity WheelUnitPrefab;

    /// <summary>Template of steered wheels.</summary>
    public Entity SteeringWheelUnitPrefab;
}
