using System.Collections.Immutable;
using Veltrand.Core;
using Veltrand.Ecs.Blobs;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.Physics;

/// <summary>Tire materials with curves whose values are easy to read off.</summary>
public static class TestMaterials
{
    public const float PeakAngleDegrees = 5;
    public const double PeakSlip = 10;

    /// <summary>Both curves rise linearly to 1 at their peak (5°, 10 %) and stay there up to four peaks.</summary>
    public static TireMaterialBlob Plateau(float grip = 1.2f) => new()
    {
        GripFriction = grip,
        LateralPacejka = new BlobApproximatedCurve([0f, 1f, 1f, 1f, 1f], 0, 4 * PeakAngleDegrees),
        ForwardPacejka = new BlobApproximatedCurveDouble([0d, 1d, 1d, 1d, 1d], 0, 4 * PeakSlip),
        PeakSlipAngle = PeakAngleDegrees * CarConstants.Deg2Rad,
        PeakSlipRatio = PeakSlip,
    };

    /// <summary>Both curves straight lines: side = degrees / 100, forward = percent / 20.</summary>
    public static TireMaterialBlob Linear(float grip = 1.2f) => new()
    {
        GripFriction = grip,
        LateralPacejka = new BlobApproximatedCurve([0f, 1f], 0, 100),
        ForwardPacejka = new BlobApproximatedCurveDouble([0d, 1d], 0, 20),
        PeakSlipAngle = PeakAngleDegrees * CarConstants.Deg2Rad,
        PeakSlipRatio = PeakSlip,
    };

    /// <summary>Only the peaks matter (the slip systems).</summary>
    public static TireMaterialBlob Peaks(double peakSlip, float peakAngle = 0.1f) => new()
    {
        GripFriction = 1,
        LateralPacejka = new BlobApproximatedCurve(ImmutableArray<float>.Empty, 0, 0),
        PeakSlipAngle = peakAngle,
        PeakSlipRatio = peakSlip,
    };
}
