using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

/// <summary>The baked spoiler: down force over speed.</summary>
public sealed class SpoilerBlob : IBlobData<SpoilerData>
{
    /// <summary>Shift of the point where the down force acts, m.</summary>
    public float VertForcePointShift { get; init; }

    /// <summary>Speed (m/s) at which the curve's parameter reaches 1.</summary>
    public float MaxSpeed { get; init; }

    /// <summary>Down force at curve value 1, N.</summary>
    public float MaxForce { get; init; }

    /// <summary>Force factor over speed, read with the three-argument form over 0 to <see cref="MaxSpeed"/>.</summary>
    public BlobApproximatedCurve Curve { get; init; } = BlobApproximatedCurve.Empty;
}
