using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

/// <summary>How an axle's wheels take engine torque.</summary>
public sealed class WheelTorqueTypeBlob : IBlobData<WheelTorqueTypeData>
{
    /// <summary>Never driven by the arcade engine.</summary>
    public bool Connectable { get; init; }

    /// <summary>Not read.</summary>
    public bool Default { get; init; }

    /// <summary>Driven only while the car has all-wheel drive.</summary>
    public bool Full { get; init; }
}
