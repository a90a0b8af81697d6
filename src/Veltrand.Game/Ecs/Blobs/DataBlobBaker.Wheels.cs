using System.Collections.Immutable;
using Veltrand.Core;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

public sealed partial class DataBlobBaker
{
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
        var forward = CurveDouble(material, nameof(material.ForwardPacejka), material.ForwardPacejka);

        // The tire model divides by both peaks, so a curve that peaks at its start (or before 0) is broken data.
        var peakAngle = PeakParameter(lateral.Samples, lateral.MinT, lateral.MaxT);
        if (!(peakAngle > 0))
        {
            throw Broken(material, nameof(material.LateralPacejka), $"the curve peaks at slip angle {peakAngle} degrees; the peak must lie above 0");
        }

        var peakRatio = PeakParameter(forward.Samples, forward.MinT, forward.MaxT);
        if (!(peakRatio > 0))
        {
            throw Broken(material, nameof(material.ForwardPacejka), $"the curve peaks at slip {peakRatio}; the peak must lie above 0");
        }

        return new TireMaterialBlob
        {
            GripFriction = material.GripFriction,
            SideFriction = material.ArcadeSideFriction,
            LateralPacejka = lateral,
            ForwardPacejka = forward,
            PeakSlipAngle = (float)peakAngle * CarConstants.Deg2Rad,
            PeakSlipRatio = peakRatio,
        };
    }

    /// <summary>The parameter of the first largest sample: where the sampled curve peaks.</summary>
    private static double PeakParameter<T>(ImmutableArray<T> samples, double minT, double maxT)
        where T : struct, IComparable<T>
    {
        var best = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            if (samples[i].CompareTo(samples[best]) > 0)
            {
                best = i;
            }
        }

        return samples.Length < 2 ? minT : minT + ((double)best / (samples.Length - 1) * (maxT - minT));
    }

    private TireBlob BakeTire(TireData tire) => new()
    {
        TireSite = Ref<TireSiteBlob, TireSiteData>(tire, nameof(tire.TireSite), tire.TireSite),
        Material = Ref<TireMaterialBlob, TireMaterialData>(tire, nameof(tire.Material), tire.Material, required: true),
        Radius = Positive(tire, nameof(tire.Radius), tire.Radius, "m"),
        Width = tire.Width,
    };

    private RimBlob BakeRim(RimData rim) => new()
    {
        RimSite = Ref<RimSiteBlob, RimSiteData>(rim, nameof(rim.RimSite), rim.RimSite),
        TireSite = Ref<TireSiteBlob, TireSiteData>(rim, nameof(rim.TireSite), rim.TireSite),
        AppearanceNomenclature = Ref<RimAppearanceNomenclatureBlob, RimAppearanceNomenclatureData>(rim, nameof(rim.AppearanceNomenclature), rim.AppearanceNomenclature),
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
