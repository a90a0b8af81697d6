using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>Settings singleton of the car builder: the two wheel-unit templates and building constants.</summary>
public struct CarBuilderSettingsEcs : IComponentData
{
    /// <summary>Template for driven or free wheels.</summary>
    public Entity WheelUnitPrefab;

    /// <summary>Template for steered wheels.</summary>
    public Entity SteeringWheelUnitPrefab;

    /// <summary>Read by nothing (the asset's BrakeForceCoefficient).</summary>
    public float BrakeTorqueCoefficient;

    /// <summary>Read by nothing.</summary>
    public float SuspensionMinFactor;

    /// <summary>Kg taken off the car blob's mass for its rigid body.</summary>
    public float BaseCarBodyMass;
}
