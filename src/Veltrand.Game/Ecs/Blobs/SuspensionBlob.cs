using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

/// <summary>The baked suspension of an axle.</summary>
public sealed class SuspensionBlob : IBlobData<SuspensionData>
{
    /// <summary>Suspension height, m; an axle's own <c>SuspensionHeight</c> replaces it.</summary>
    public float Height { get; init; }

    /// <summary>Spring travel, m; also the upward offset of the wheel's ground ray.</summary>
    public float Length { get; init; }

    /// <summary>Spring rate, N/m.</summary>
    public float Spring { get; init; }

    /// <summary>Anti-roll bar stiffness, N/m.</summary>
    public float ArbSpring { get; init; }

    /// <summary>Slow damping (the asset's arcade damping).</summary>
    public float Damping { get; init; }

    public float FastDamping { get; init; }

    public float Rebound { get; init; }

    /// <summary>Suspension speed (m/s) between slow and fast damping.</summary>
    public float DampingThreshold { get; init; }

    /// <summary>Length of the soft end spring, m.</summary>
    public float SoftSpringLength { get; init; }

    /// <summary>Rate of the soft end spring, N/m.</summary>
    public float SoftSpringRate { get; init; }
}
