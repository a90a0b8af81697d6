using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>Settings singleton: drift assist tuning (and the traction damping), baked from the drift settings asset.</summary>
public struct DriftSettingsEcs : IComponentData
{
    /// <summary>Radians.</summary>
    public float MaxDriftAngle;

    /// <summary>0..1.</summary>
    public float MinSteering;

    /// <summary>rad/s².</summary>
    public float MaxAngularAccel;

    public float DriftingPower;

    /// <summary>0..1.</summary>
    public float MaxSideDamping;

    /// <summary>0..1.</summary>
    public float ForwardPartOfSideDamping;

    /// <summary>0..1.</summary>
    public float AngularSpeedDamping;

    public float AccelPower;

    /// <summary>0..1; read only by the traction control.</summary>
    public float TractionDamping;
}
