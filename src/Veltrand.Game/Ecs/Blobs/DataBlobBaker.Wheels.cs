using Veltrand.Core;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

public sealed partial class DataBlobBaker
{
    /// <summary>
    /// The tire asset authors its forward curve over normalised slip (1 = the tread twice as fast as the ground);
    /// the race keeps slip ratios in percent and reads the curve and its peak on that scale, so both are baked in percent.
    /// </summary>
    private const double SlipPercentPerNormalisedSlip = 100;

    private static WheelAxleBlob BakeAxle(WheelAxleData axle) =>
        new() { Guid = axle.Guid, Name = FixedText.Fit(axle.Name, 32) };

    private static WheelTorqueTypeBlob BakeTorqueType(WheelTorqueTypeData type) =>
        new() { Connectable = type.Connectable, Default = type.Default, Full = type.Full };

    private RimSiteBlob BakeRimSite(RimSiteData site) =>
        new() { Guid = site.Guid, DefaultRim = Ref<RimBlob, RimData>(site, nameof(site.DefaultRim), site.DefaultRim) };

    private TireSiteBlob BakeTireSite(TireSiteData site) =>
        new() { Guid = site.Guid, DefaultTire = Ref<TireBlob, TireData>(site, nameof(site.DefaultTire), site.DefaultTire) };

    private static RimAppearanceNomenclatureBlob BakeAppearance(RimAppearanceNomenclatureData table) =>
        new() { Table = [.. table.Table.Select(a => new RimAppearanceNomenclatureBlob.Appearance(a.Color))] };

    private static TireMaterialBlob BakeTireMaterial(TireMaterialData material)
    {
        var lateral = Curve(material, nameof(material.LateralPacejka), material.LateralPacejka, required: true);
        var forward = CurveDouble(material, nameof(material.ForwardPacejka), material.ForwardPacejka, SlipPercentPerNormalisedSlip);

        // The tire model divides by both peaks, so a curve that peaks at its start (or before 0) is broken data.
        var peakAngle = PeakTime(material.LateralPacejka);
        if (!(peakAngle > 0))
        {
            throw Broken(material, nameof(material.LateralPacejka), $"the curve peaks at slip angle {peakAngle} degrees; the peak must lie above 0");
        }

        var peakSlip = PeakTime(material.ForwardPacejka);
        if (!(peakSlip > 0))
        {
            throw Broken(material, nameof(material.ForwardPacejka), $"the curve peaks at slip {peakSlip}; the peak must lie above 0");
        }

        return new TireMaterialBlob
        {
            GripFriction = material.GripFriction,
            SideFriction = material.ArcadeSideFriction,
            LateralPacejka = lateral,
            ForwardPacejka = forward,
            PeakSlipAngle = peakAngle * CarConstants.Deg2Rad,
            PeakSlipRatio = peakSlip * SlipPercentPerNormalisedSlip,
        };
    }

    /// <summary>
    /// Where the curve peaks (the latest time among equal maxima). The downward scan adds up float steps, so a
    /// peak at the first key can come out a hair beside it; it is put back on the key.
    /// </summary>
    private static float PeakTime(KeyframeCurve curve)
    {
        var peak = Utils.FindMaxPoint(curve, CurveSamples);
        return MathF.Abs(peak - curve.StartTime) < CarConstants.Epsilon ? curve.StartTime : peak;
    }

    private TireBlob BakeTire(TireData tire) => new()
    {
        TireSite = Ref<TireSiteBlob, TireSiteData>(tire, nameof(tire.TireSite), tire.TireSite),
        Material = Ref<TireMaterialBlob, TireMaterialData>(tire, nameof(tire.Material), tire.Material, required: true),
        Radius = Positive(tire, nameof(tire.Radius), tire.Radius, "m"),
        Width = tire.Width,
        Prefab = Template(tire, nameof(tire.Prefab), tire.Prefab),
    };

    private RimBlob BakeRim(RimData rim) => new()
    {
        RimSite = Ref<RimSiteBlob, RimSiteData>(rim, nameof(rim.RimSite), rim.RimSite),
        TireSite = Ref<TireSiteBlob, TireSiteData>(rim, nameof(rim.TireSite), rim.TireSite),
        AppearanceNomenclature = Ref<RimAppearanceNomenclatureBlob, RimAppearanceNomenclatureData>(rim, nameof(rim.AppearanceNomenclature), rim.AppearanceNomenclature),
        Prefab = Template(rim, nameof(rim.Prefab), rim.Prefab),
    };

    private static SuspensionBlob BakeSuspension(SuspensionData suspension) => new()
    {
        Height = suspension.Height,
        Length = suspension.Length,
        Spring = suspension.Spring,
        ArbSpring = suspension.ArbSpring,
        Damping = suspension.ArcadeDamping,
        FastDamping = suspension.FastDamping,
        Rebound = suspension.Rebound,
        DampingThreshold = suspension.DampingThreshold,
        SoftSpringLength = suspension.SoftSpringLength,
        SoftSpringRate = suspension.SoftSpringRate,
    };
}
