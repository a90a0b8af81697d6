using Veltrand.Ecs.Blobs;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Identity and set-up values of a wheel unit.
/// </summary>
public struct WheelUnitEcs : IComponentData
{
    /// <summary>Socket index in the car.</summary>
    public int Index;

    /// <summary>The car body.</summary>
    public Entity Car;

    /// <summary>The visual wheel.</summary>
    public Entity Visual;

    public BlobRef<WheelTorqueTypeBlob> TorqueType;

    public bool IsRightSided;

    public bool IsConnectedToHandbrake;

    public BlobRef<TireMaterialBlob> TireMaterial;
}
