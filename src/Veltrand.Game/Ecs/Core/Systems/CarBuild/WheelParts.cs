using Veltrand.Ecs.Blobs;

namespace Veltrand.Ecs.Core.Systems.CarBuild;

/// <summary>What one wheel socket of a car is built from: its axle's parameters, its rim and its tire.</summary>
public struct WheelParts
{
    public CarBlob.WheelAxleParameters Axle;

    public BlobRef<RimBlob> RimId;

    public RimBlob Rim;

    public BlobRef<TireBlob> TireId;

    public TireBlob Tire;
}
