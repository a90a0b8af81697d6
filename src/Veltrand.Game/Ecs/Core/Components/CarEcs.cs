using Veltrand.Ecs.Blobs;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Marks a car body: its baked data, chassis, skills and drive flags.
/// </summary>
public struct CarEcs : IComponentData
{
    /// <summary>The car's baked data.</summary>
    public BlobRef<CarBlob> CarId;

    /// <summary>Set by nobody, read by nobody.</summary>
    public BlobRef<RimBlob> RimId;

    /// <summary>Set by nobody, read by nobody.</summary>
    public BlobRef<TireBlob> TireId;

    /// <summary>The chassis object.</summary>
    public Entity Chassis;

    /// <summary>The performance values the car races with (MaxSpeed in m/s).</summary>
    public CarSkills Skills;

    /// <summary>Every wheel is driven; the player can toggle it.</summary>
    public bool IsAllWheelDrive;

    /// <summary>Differential lock; read by no system.</summary>
    public bool IsDiffLock;

    /// <summary>Largest forward axle offset of the car in metres (at least 0), where the car is bound to the road.</summary>
    public float FrontAxleOffset;
}
