using Veltrand.Ecs.Blobs;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>One-shot set-up values of a new wheel unit, removed at the end of the build group.</summary>
public struct SetupWheelUnitInstanceEcs : IComponentData
{
    public int Index;

    public BlobRef<WheelAxleBlob> Axle;

    public CarDesc CarDesc;

    public Entity Car;

    public int CarWheelsCount;

    public bool IsRightSided;

    public bool IsConnectedToHandbrake;

    /// <summary>Radians.</summary>
    public float MaxSteeringAngle;

    public BlobRef<WheelTorqueTypeBlob> TorqueType;

    /// <summary>Metres.</summary>
    public float Width;

    /// <summary>Metres.</summary>
    public float PivotShift;

    public Entity Visual;

    public BlobRef<TireBlob> TireId;

    public BlobRef<RimBlob> RimId;

    public float FrictionMul;

    public float BrakeMul;
}
