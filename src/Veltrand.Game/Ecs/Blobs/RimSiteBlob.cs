using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

/// <summary>A rim site: a rim fits a car when it names the site of the car's default rim.</summary>
public sealed class RimSiteBlob : GuidBlob<RimSiteBlob>, IBlobData<RimSiteData>
{
    public BlobRef<RimBlob> DefaultRim { get; init; }
}
