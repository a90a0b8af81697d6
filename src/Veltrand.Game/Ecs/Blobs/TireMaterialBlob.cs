using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

/// <summary>The baked tire material: friction maxima, the two normalised friction curves and their peaks.</summary>
public sealed class TireMaterialBlob : IBlobData<TireMaterialData>
{
    /// <summary>Maximum longitudinal friction coefficient; the forward curve is normalised to it.</summary>
    public float GripFriction { get; init; }

    /// <summary>Maximum lateral friction coefficient.</summary>
    public float SideFriction { get; init; }

    /// <summary>Normalised lateral friction (0 to 1) over slip angle in degrees.</summary>
    public BlobApproximatedCurve LateralPacejka { get; init; } = BlobApproximatedCurve.Empty;

    /// <summary>Normalised longitudinal friction (0 to 1) over the slip ratio in percent (the asset's normalised slip × 100).</summary>
    public BlobApproximatedCurveDouble ForwardPacejka { get; init; } = BlobApproximatedCurveDouble.Empty;

    /// <summary>Slip angle (radians) at which side grip peaks; always positive in baked data.</summary>
    public float PeakSlipAngle { get; init; }

    /// <summary>Slip ratio (percent) at which forward grip peaks, on the scale of the race's slip ratios; always positive in baked data.</summary>
    public double PeakSlipRatio { get; init; }
}
