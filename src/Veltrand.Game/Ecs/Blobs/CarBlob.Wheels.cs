using System.Collections.Immutable;

namespace Veltrand.Ecs.Blobs;

public sealed partial class CarBlob
{
    /// <summary>Axle parameters with every number 0, every reference null and every optional value unset.</summary>
    public static readonly WheelAxleParameters NullAxleParameters = new();

    /// <summary>One wheel position on the chassis.</summary>
    /// <param name="LocalTransform">The socket's pose in the car's frame.</param>
    /// <param name="Axle">The axle the wheel belongs to; null when the socket names none.</param>
    public readonly record struct WheelSocket(BlobTransform LocalTransform, BlobRef<WheelAxleBlob> Axle);

    /// <summary>Parameters of one axle. Lengths in metres, angles in radians.</summary>
    public sealed class WheelAxleParameters
    {
        /// <summary>The axle these parameters belong to (the lookup key).</summary>
        public BlobRef<WheelAxleBlob> Axle { get; init; }

        /// <summary>Null: the car's default suspension.</summary>
        public BlobRef<SuspensionBlob> Suspension { get; init; }

        public BlobRef<WheelTorqueTypeBlob> TorqueType { get; init; }

        public BlobRef<RimSiteBlob> RimSite { get; init; }

        /// <summary>Not read.</summary>
        public float WheelMaxRadius { get; init; }

        /// <summary>Not read.</summary>
        public float WheelsMaxWidth { get; init; }

        /// <summary>Sideways offset of the wheel from its socket, mirrored on the two sides.</summary>
        public float OffsetX { get; init; }

        /// <summary>Maximum steering angle; wheels of an axle with an angle above 0 steer.</summary>
        public float SteeringAngle { get; init; }

        /// <summary>Not read.</summary>
        public int SteeringCastor { get; init; }

        public bool ConnectedToHandbrake { get; init; }

        public float? SteeringJointOffset { get; init; }

        /// <summary>Replaces the suspension's height for this axle when set.</summary>
        public float? SuspensionHeight { get; init; }

        /// <summary>Not read.</summary>
        public float? SuspensionMin { get; init; }

        /// <summary>Not read.</summary>
        public float? SuspensionStrength { get; init; }

        /// <summary>Not read.</summary>
        public float? SuspensionDamping { get; init; }

        /// <summary>Side-friction multiplier of the axle.</summary>
        public float FrictionMul { get; init; }

        public float BrakeMul { get; init; }
    }

    /// <summary>Placement of rims of one rim site.</summary>
    public sealed class RimSiteParameters
    {
        public BlobRef<RimSiteBlob> RimSite { get; init; }

        /// <summary>Sideways offset of a rim on this site, m.</summary>
        public float OffsetX { get; init; }

        /// <summary>Per-axle replacements of <see cref="OffsetX"/>.</summary>
        public ImmutableArray<WheelAxleMod> AxleMods { get; init; } = [];
    }

    /// <summary>A per-axle replacement of a rim site's offset, used when the axle matches and the value is set.</summary>
    public readonly record struct WheelAxleMod(BlobRef<WheelAxleBlob> Axle, float? OffsetX);
}
