using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

/// <summary>Steering input tuning.</summary>
public sealed class CarControlBlob : IBlobData<CarControlData>
{
    /// <summary>How fast the steering value may change.</summary>
    public float SteeringChangeSpeed { get; init; }
}
