using Veltrand.Ecs.Blobs;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// One wheel unit of a car body, in the car blob's wheel order.
/// </summary>
public struct WheelUnitRefItemEcs : IBufferElementData
{
    public Entity Wheel;

    /// <summary>Its axle, or none.</summary>
    public BlobRef<WheelAxleBlob> Axle;

    /// <summary>Radians.</summary>
    public float MaxSteeringAngle;

    public BlobRef<WheelTorqueTypeBlob> TorqueType;
}
