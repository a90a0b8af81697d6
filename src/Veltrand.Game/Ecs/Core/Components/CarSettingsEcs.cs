using Veltrand.Ecs.Blobs;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>Settings singleton: car tuning shared by all cars, baked from the car settings asset.</summary>
public struct CarSettingsEcs : IComponentData
{
    /// <summary>Torque type of a wheel socket whose own torque type is unset.</summary>
    public BlobRef<WheelTorqueTypeBlob> NoneWheelTorqueType;

    public float OuterWheelSteeringMult;

    /// <summary>m/s.</summary>
    public float SlowSpeed;

    /// <summary>rad/s.</summary>
    public float SlowRotation;

    /// <summary>0..1.</summary>
    public float ArcadeSuspensionLerp;

    public bool SpoilersInWorldSpace;

    /// <summary>Template of a marker object; read by nothing.</summary>
    public Entity MarkerPrefab;

    /// <summary>Template of a bot's move-target marker; read by nothing.</summary>
    public Entity AiTargetMarkerPrefab;

    /// <summary>Seconds.</summary>
    public float ReverseDirCd;

    /// <summary>Metres.</summary>
    public float SpawnPointLandingHeight;

    /// <summary>rpm.</summary>
    public float EngineIdleRPM;

    public float EngineRpmSmoothness;

    /// <summary>m/s.</summary>
    public float IdleMinSpeed;

    /// <summary>m/s.</summary>
    public float IdleMaxSpeed;

    /// <summary>Seconds.</summary>
    public float BrakeDuration;
}
